using System.ComponentModel;
using Twinblade.Content.Play;
using Twinblade.Desktop.Settings;
using Twinblade.Engine;

namespace Twinblade.Desktop.Shell;

/// <summary>
/// The settings that change how the run looks, never what happens in it: screen shake off draws the
/// camera at its rest place (the shake still runs, and is back in place before the next frame steps);
/// the hit flash strength scales the colour every character flashes with; floating numbers off leaves
/// them undrawn (they still rise and go as in the run). Listed right before the
/// window's drawing, with <see cref="AfterDrawing"/> right after it.
/// </summary>
internal sealed class SceneLooks : IFrameObserver, IDisposable
{
    private readonly GameRun run;
    private readonly GameSettings settings;
    private readonly Transform camera;
    private readonly Vector3Snapshot rest;
    private readonly List<HitFlash> flashes = new();
    private readonly HitFlash? templateFlash;
    private readonly Color fullColor;
    private Vector3Snapshot shaken;
    private bool moved;

    private readonly Action<Transform?> hideOnHud;
    private readonly Transform poppingTexts;

    /// <param name="hideOnHud">Tells the HUD's drawing which part to leave out (null: none).</param>
    public SceneLooks(GameRun run, GameSettings settings, Action<Transform?> hideOnHud)
    {
        this.run = run;
        this.hideOnHud = hideOnHud;
        poppingTexts = run.Refs.Hud.PoppingTexts.Transform;
        this.settings = settings;
        camera = run.Refs.Camera.Transform;
        rest = new Vector3Snapshot(camera.LocalPosition);
        templateFlash = run.Refs.ZombieTemplate.GetComponent<HitFlash>();
        fullColor = templateFlash?.flashColor ?? Color.White;
        settings.PropertyChanged += OnChanged;
        ApplyHitFlash();
        AfterDrawing = new Restore(this);
    }

    /// <summary>Puts the camera back where the run left it, once the frame is drawn.</summary>
    public IFrameObserver AfterDrawing { get; }

    public void AfterFrame(FrameRunner runner)
    {
        hideOnHud(settings.FloatingNumbers ? null : poppingTexts);
        if (settings.ScreenShake) return;
        shaken = new Vector3Snapshot(camera.LocalPosition);
        if (shaken.Value == rest.Value) return;
        camera.LocalPosition = rest.Value;
        moved = true;
    }

    private void PutBack()
    {
        if (!moved) return;
        moved = false;
        camera.LocalPosition = shaken.Value;
    }

    private void OnChanged(object? sender, PropertyChangedEventArgs e)
    {
        if (e.PropertyName == nameof(GameSettings.HitFlash)) ApplyHitFlash();
    }

    // Only zombies flash. Those spawned later are clones of the template and take its colour; the
    // living ones are set here.
    private void ApplyHitFlash()
    {
        if (templateFlash == null) return;
        var color = (fullColor * (settings.HitFlash / 100f)).WithAlpha(fullColor.A);
        flashes.Clear();
        run.World.FindComponents(flashes);
        flashes.Add(templateFlash);
        foreach (var f in flashes) f.flashColor = color;
    }

    public void Dispose() => settings.PropertyChanged -= OnChanged;

    private readonly record struct Vector3Snapshot(System.Numerics.Vector3 Value);

    private sealed class Restore(SceneLooks looks) : IFrameObserver
    {
        public void AfterFrame(FrameRunner runner) => looks.PutBack();
    }
}
