using PropertyChangedEventArgs = System.ComponentModel.PropertyChangedEventArgs;
using PropertyChangedEventHandler = System.ComponentModel.PropertyChangedEventHandler;
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Content.Events;

/// <summary>
/// Watches the run and raises its <see cref="PresentationEvents"/>: blows and deaths through each zombie's own
/// damage and death events (subscribed when the zombie appears in the registry), the fighter's clip events
/// through <see cref="FighterClipRelay"/>, coins and levels through the view model, the HUD through its buttons.
/// It only looks: it draws no chance from the world and writes nothing the game reads.
/// </summary>
public sealed class PresentationObserver : Component
{
    public EnemyManager EnemyManager = null!;
    public PlayerAnimation PlayerAnimation = null!;
    public Animator PlayerAnimator = null!;
    public Transform WeaponL = null!;
    public Transform WeaponR = null!;
    public GameViewModel ViewModel = null!;
    public SceneObject BottomPanel = null!;

    private PresentationEvents hub = null!;
    private readonly Dictionary<Enemy, ZombieWatch> watched = new();
    private readonly List<Enemy> gone = new();
    private readonly Stack<ZombieWatch> spareWatches = new();
    private readonly List<(double due, Vector3 at, SceneObject corpse)> corpses = new();
    private readonly List<(double due, int skill, int phase)> impacts = new();
    private int lastCoin, lastLevel;
    private int lastSkill, lastPhase;
    private string? lastClip;
    private bool panelShown;
    private PropertyChangedEventHandler? onModelChanged;

    // The timed routines' own slack on "at least s seconds", so that an impact lands in the frame of its shake.
    private const double TimeSlack = 1e-6;

    /// <summary>
    /// Seconds after the start of a skill phase at which its blow lands, or -1 for a phase without one: the
    /// moments at which the follow camera starts its shakes for phases 1, 3 and 4 (the landing of the spinning
    /// leap, the landing of the dive, the slam). Game time, as the shakes wait, whatever the fighter's speed.
    /// </summary>
    public static float ImpactDelay(int phase) => FollowCamera.ShakeDelay(phase);

    protected override void Awake() => hub = PresentationEvents.Of(World);

    protected override void Start()
    {
        lastCoin = ViewModel.coin;
        lastLevel = ViewModel.level;
        panelShown = BottomPanel.ActiveSelf;
        onModelChanged = OnModelChanged;
        ViewModel.PropertyChanged += onModelChanged;
    }

    protected override void OnDestroy()
    {
        if (onModelChanged != null) ViewModel.PropertyChanged -= onModelChanged;
        foreach (var w in watched.Values) w.Unwatch();
        watched.Clear();
    }

    // Late: a zombie cloned this frame is watched before it can be struck (the next frame's physics).
    protected override void LateUpdate()
    {
        WatchNewZombies();
        LandCorpses();
        NoticeDash();
        LandImpacts();
        NoticePanel();
    }

    private void WatchNewZombies()
    {
        var enemies = EnemyManager.enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (watched.ContainsKey(e) || !e.IsAlive()) continue;
            var watch = spareWatches.Count > 0 ? spareWatches.Pop() : new ZombieWatch(this);
            watch.Watch(e);
            watched.Add(e, watch);
        }
        if (watched.Count <= enemies.Count) return;
        foreach (var pair in watched)
            if (!pair.Key.IsAlive()) gone.Add(pair.Key);
        for (int i = 0; i < gone.Count; i++)
        {
            var watch = watched[gone[i]];
            watch.Unwatch();
            watched.Remove(gone[i]);
            spareWatches.Push(watch);
        }
        gone.Clear();
    }

    private void LandCorpses()
    {
        double now = World.Clock.Time;
        for (int i = 0; i < corpses.Count; i++)
        {
            if (corpses[i].due > now) continue;
            var (_, at, corpse) = corpses[i];
            corpses.RemoveAt(i--);
            hub.Raise(new PresentationEvent(PresentationKind.CorpseDown, at) { Source = corpse });
        }
    }

    private void NoticeDash()
    {
        var clip = PlayerAnimator.GetCurrentClipName(0);
        if (ReferenceEquals(clip, lastClip)) return;
        if (clip == FighterClips.Dash && lastClip != FighterClips.Dash)
            hub.Raise(new PresentationEvent(PresentationKind.Dash, PlayerAnimator.Transform.Position) { Skill = PlayerAnimation.skillNum, Source = PlayerAnimator.SceneObject });
        else if (lastClip == FighterClips.Dash && clip != FighterClips.Dash)
            hub.Raise(new PresentationEvent(PresentationKind.DashEnd, PlayerAnimator.Transform.Position) { Skill = PlayerAnimation.skillNum, Source = PlayerAnimator.SceneObject });
        lastClip = clip;
    }

    private void LandImpacts()
    {
        double now = World.Clock.Time;
        for (int i = 0; i < impacts.Count; i++)
        {
            if (impacts[i].due > now + TimeSlack) continue;
            var (_, skill, phase) = impacts[i];
            impacts.RemoveAt(i--);
            hub.Raise(new PresentationEvent(PresentationKind.SkillImpact, PlayerAnimator.Transform.Position)
                { Skill = skill, Phase = phase, Source = PlayerAnimator.SceneObject });
        }
    }

    private void NoticePanel()
    {
        bool shown = BottomPanel.ActiveSelf;
        if (shown == panelShown) return;
        panelShown = shown;
        hub.Raise(new PresentationEvent(PresentationKind.PanelSlide, Vector3.Zero) { Amount = shown ? 1 : 0 });
    }

    private void OnModelChanged(object? sender, PropertyChangedEventArgs e)
    {
        switch (e.PropertyName)
        {
            case nameof(GameViewModel.coin):
                int coin = ViewModel.coin;
                if (coin > lastCoin) hub.Raise(new PresentationEvent(PresentationKind.Coins, Vector3.Zero) { Amount = coin - lastCoin });
                lastCoin = coin;
                break;
            case nameof(GameViewModel.level):
                int level = ViewModel.level;
                if (level > lastLevel) hub.Raise(new PresentationEvent(PresentationKind.LevelUp, Vector3.Zero) { Amount = level });
                lastLevel = level;
                break;
        }
    }

    internal void OnClipEffect(int effect)
    {
        if (effect is < 0 or > 3) return;
        hub.Raise(new PresentationEvent(PresentationKind.Swing, PlayerAnimator.Transform.Position)
            { Attack = effect / 2 + 1, Amount = effect, Source = PlayerAnimator.SceneObject });
    }

    internal void OnSkillStart(int phase)
    {
        lastSkill = PlayerAnimation.skillNum;
        lastPhase = phase;
        hub.Raise(new PresentationEvent(PresentationKind.SkillPhase, PlayerAnimator.Transform.Position)
            { Skill = lastSkill, Phase = phase, Source = PlayerAnimator.SceneObject });
        float delay = ImpactDelay(phase);
        if (delay >= 0f) impacts.Add((World.Clock.Time + delay, lastSkill, phase));
    }

    internal void OnLeap() =>
        hub.Raise(new PresentationEvent(PresentationKind.Leap, PlayerAnimator.Transform.Position)
            { Skill = lastSkill, Phase = lastPhase, Source = PlayerAnimator.SceneObject });

    internal void OnUpgradeBought(int power) =>
        hub.Raise(new PresentationEvent(PresentationKind.UpgradeBought, Vector3.Zero) { Amount = power });

    internal void OnSkillPress(int skill, bool taken) =>
        hub.Raise(new PresentationEvent(PresentationKind.SkillPress, Vector3.Zero) { Skill = skill, Amount = taken ? 1 : 0 });

    internal void OnRefusedPress(Vector2 at) =>
        hub.Raise(new PresentationEvent(PresentationKind.ButtonRefused, new Vector3(at, 0f)));

    private void OnBlow(Enemy enemy, Collider? body, int damage, bool killing)
    {
        // The struck point as the blade found it: the body's bounds nearest to the nearer blade.
        var centre = enemy.Transform.Position;
        var blade = Vector3.DistanceSquared(WeaponL.Position, centre) <= Vector3.DistanceSquared(WeaponR.Position, centre)
            ? WeaponL.Position : WeaponR.Position;
        var point = body != null ? body.ClosestPointOnBounds(blade) : centre;
        hub.Raise(new PresentationEvent(PresentationKind.Blow, point) { Amount = damage, Killing = killing, Source = enemy.SceneObject });
    }

    private void OnKill(Enemy enemy)
    {
        var at = enemy.Transform.Position;
        hub.Raise(new PresentationEvent(PresentationKind.Kill, at) { Source = enemy.SceneObject });
        corpses.Add((World.Clock.Time + ZombieClips.CorpseDownTime, at, enemy.dieModel ?? enemy.SceneObject));
    }

    /// <summary>The observer's two listeners on one zombie, kept so they can be taken off again.</summary>
    private sealed class ZombieWatch
    {
        private readonly Action<int> onDamaged;
        private readonly Action onDie;
        private Enemy? enemy;
        private Damagable? damagable;
        private Collider? body;

        public ZombieWatch(PresentationObserver owner)
        {
            onDamaged = damage => owner.OnBlow(enemy!, body, damage, damagable != null && !damagable.isAlive);
            onDie = () => owner.OnKill(enemy!);
        }

        public void Watch(Enemy e)
        {
            enemy = e;
            damagable = e.GetComponent<Damagable>();
            body = e.GetComponent<Collider>();
            if (damagable != null) damagable.OnDamaged += onDamaged;
            e.OnDie += onDie;
        }

        public void Unwatch()
        {
            if (damagable != null) damagable.OnDamaged -= onDamaged;
            if (enemy != null) enemy.OnDie -= onDie;
            enemy = null;
            damagable = null;
            body = null;
        }
    }
}

/// <summary>
/// Sits on the fighter beside the game's components and takes the same clip events they do (the animator calls
/// every component that has the event's method), handing them to the <see cref="PresentationObserver"/>.
/// </summary>
public sealed class FighterClipRelay : Component
{
    public PresentationObserver Observer = null!;

    // The names are the clip events' own (FighterClips); the animator finds them by name.
    private void PlayEffect(int effect) => Observer.OnClipEffect(effect);

    private void SkillStart(int phase) => Observer.OnSkillStart(phase);

#pragma warning disable IDE1006 // the clip event's own name, letter for letter
    private void skillJump() => Observer.OnLeap();
#pragma warning restore IDE1006
}

/// <summary>On an upgrade button: a press while it is greyed out does nothing in the game, but the player should hear that it did nothing.</summary>
public sealed class RefusedPressProbe : Component, IPointerPressHandler
{
    public Button Button = null!;
    public PresentationObserver Observer = null!;

    public void OnPointerPress(PointerEvent e)
    {
        if (!Button.Interactable) Observer.OnRefusedPress(e.Position);
    }
}

/// <summary>
/// On the full-screen press panel, after the game's own handler: tells a skill press the fighter took from one it
/// refused. Every press moves the asked-for phase count (up by one, or back round to a new skill) unless it is
/// refused, and nothing else moves it between the end of one frame and the presses of the next, so the count seen
/// at the last look (the end of the previous frame, or the previous press) tells which it was.
/// </summary>
public sealed class SkillPressProbe : Component, IPointerPressHandler
{
    public Player Player = null!;
    public PresentationObserver Observer = null!;
    private int lastPhase;

    /// <summary>A skill button's click, after the game's own handler of it.</summary>
    public void Watch(Button button, int skill) => button.Clicked += () => Saw(skill);

    public void OnPointerPress(PointerEvent e) => Saw(e.Position.X <= World.Screen.Width * 0.5f ? 1 : 2);

    protected override void Start() => lastPhase = Player.skillPhase;

    protected override void LateUpdate() => lastPhase = Player.skillPhase;

    private void Saw(int skill)
    {
        int phase = Player.skillPhase;
        Observer.OnSkillPress(skill, phase != lastPhase);
        lastPhase = phase;
    }
}
