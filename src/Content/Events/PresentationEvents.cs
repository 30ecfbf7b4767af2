using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Content.Events;

/// <summary>What just happened in the run that a player should see or hear beyond the game's own drawing.</summary>
public enum PresentationKind
{
    /// <summary>A blade blow that a zombie took: <see cref="PresentationEvent.Position"/> is the struck point on its body, <see cref="PresentationEvent.Amount"/> the damage, <see cref="PresentationEvent.Killing"/> whether it was the last.</summary>
    Blow,
    /// <summary>A zombie died (its body swaps to the corpse); the position is its feet.</summary>
    Kill,
    /// <summary>A corpse hit the ground, a moment after its <see cref="Kill"/>.</summary>
    CorpseDown,
    /// <summary>A blade swing of an attack clip: <see cref="PresentationEvent.Attack"/> 1 or 2, <see cref="PresentationEvent.Amount"/> the swing's effect number (0 to 3); the position is the fighter.</summary>
    Swing,
    /// <summary>The fighter dashed at a target out of reach before a skill's first phase.</summary>
    Dash,
    /// <summary>The dash ended and the fighter's feet are on the ground again; the position is where it stopped.</summary>
    DashEnd,
    /// <summary>A skill phase began (<see cref="PresentationEvent.Skill"/>, <see cref="PresentationEvent.Phase"/>), with its effect.</summary>
    SkillPhase,
    /// <summary>The fighter leapt off the ground inside a skill phase (phases 1 and 3).</summary>
    Leap,
    /// <summary>A skill phase's blow landed: the landing of a leap or the slam, as the camera starts to shake (phases 1, 3 and 4).</summary>
    SkillImpact,
    /// <summary>The coin count rose by <see cref="PresentationEvent.Amount"/> (a kill's reward).</summary>
    Coins,
    /// <summary>The level rose to <see cref="PresentationEvent.Amount"/>; the "Level up" banner shows.</summary>
    LevelUp,
    /// <summary>An upgrade was bought: <see cref="PresentationEvent.Amount"/> 1 for attack, 2 for speed.</summary>
    UpgradeBought,
    /// <summary>A greyed button (an upgrade the coins do not reach) was pressed and did nothing; the position is the press, in HUD pixels.</summary>
    ButtonRefused,
    /// <summary>The upgrade panel started sliding: <see cref="PresentationEvent.Amount"/> 1 up (opening), 0 down.</summary>
    PanelSlide,
    /// <summary>
    /// A skill press (a skill button, or the screen's half that starts a skill): <see cref="PresentationEvent.Skill"/> 1 or 2,
    /// <see cref="PresentationEvent.Amount"/> 1 when the fighter took it (a skill or its next phase was asked for), 0 when it
    /// was refused (all four phases already asked for while the skill plays).
    /// </summary>
    SkillPress,
}

/// <summary>
/// One presentation event. World kinds carry a world position; the HUD kinds (<see cref="PresentationKind.Coins"/>,
/// <see cref="PresentationKind.LevelUp"/>, <see cref="PresentationKind.UpgradeBought"/>, <see cref="PresentationKind.ButtonRefused"/>,
/// <see cref="PresentationKind.PanelSlide"/>, <see cref="PresentationKind.SkillPress"/>) have <see cref="OnHud"/> set and a HUD position or none.
/// </summary>
public readonly record struct PresentationEvent(PresentationKind Kind, Vector3 Position)
{
    public int Amount { get; init; }
    public int Skill { get; init; }
    public int Phase { get; init; }
    public int Attack { get; init; }
    public bool Killing { get; init; }

    /// <summary>The object the event is about (the struck or killed zombie, the fighter), when there is one.</summary>
    public SceneObject? Source { get; init; }

    public bool OnHud => Kind is PresentationKind.Coins or PresentationKind.LevelUp or PresentationKind.UpgradeBought
        or PresentationKind.ButtonRefused or PresentationKind.PanelSlide or PresentationKind.SkillPress;
}

/// <summary>
/// The one place where sound, particles, decals and the like learn what happened in the run. Events are
/// raised synchronously, inside the world's step, in the order they happened; a listener must not change
/// the run (no world random, no game state) and should only note or queue what it will show or play.
/// The scene's <see cref="PresentationObserver"/> raises them; find the hub with <see cref="Of"/>.
/// </summary>
/// <remarks>
/// Raised on game time: nothing is raised while time is stopped (paused or hidden), because nothing happens.
/// </remarks>
public sealed class PresentationEvents
{
    public event Action<PresentationEvent>? Raised;

    public void Raise(in PresentationEvent e) => Raised?.Invoke(e);

    /// <summary>The world's hub, made on first use.</summary>
    public static PresentationEvents Of(World world)
    {
        var hub = world.Services.Get<PresentationEvents>();
        if (hub != null) return hub;
        hub = new PresentationEvents();
        world.Services.Set(hub);
        return hub;
    }
}
