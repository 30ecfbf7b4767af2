using System.Numerics;
using Twinblade.Content.Events;

namespace Twinblade.Desktop.Hud;

/// <summary>A coin reward on its way from the kill to the counter: from a HUD screen point (pixels from the bottom-left).</summary>
internal readonly record struct CoinFlight(double At, Vector2 From, int Amount);

/// <summary>
/// What the HUD shows on top of the game's own drawing, kept from the presentation events on game time (a paused
/// game holds every cue where it is): a skill press taken (a pulse) or refused (a shake), coins flying from the kill
/// to the counter and the counter's tick as they land. It only notes what the events carry; the run never learns of it.
/// </summary>
internal sealed class FeedbackCues
{
    public const double PulseSeconds = 0.35, ShakeSeconds = 0.4, FlightSeconds = 0.6, TickSeconds = 0.3;

    /// <summary>Coins in the air at once, at most: late in a run kills come faster than a player can follow.</summary>
    public const int MaxFlights = 16;

    private readonly double[] pressAt = [double.NegativeInfinity, double.NegativeInfinity];
    private readonly bool[] pressTaken = new bool[2];
    private readonly List<CoinFlight> flights = new(MaxFlights);
    private double lastArrival = double.NegativeInfinity;
    private Vector2? lastKill;

    public IReadOnlyList<CoinFlight> Flights => flights;

    /// <summary>Notes one event at game time <paramref name="now"/>; <paramref name="toScreen"/> maps a world point to the HUD's screen (null: behind the camera).</summary>
    public void OnEvent(in PresentationEvent e, double now, Func<Vector3, Vector2?> toScreen)
    {
        switch (e.Kind)
        {
            case PresentationKind.SkillPress when e.Skill is 1 or 2:
                pressAt[e.Skill - 1] = now;
                pressTaken[e.Skill - 1] = e.Amount != 0;
                break;
            case PresentationKind.Kill:
                lastKill = toScreen(e.Position + new Vector3(0f, 1f, 0f));
                break;
            case PresentationKind.Coins:
                if (lastKill is not { } from) break;
                lastKill = null;
                if (flights.Count == MaxFlights) flights.RemoveAt(0);
                flights.Add(new CoinFlight(now, from, e.Amount));
                break;
        }
    }

    /// <summary>Lets the flights that reached the counter go; each arrival ticks it.</summary>
    public void Advance(double now)
    {
        for (int i = flights.Count - 1; i >= 0; i--)
        {
            if (now - flights[i].At < FlightSeconds) continue;
            lastArrival = Math.Max(lastArrival, flights[i].At + FlightSeconds);
            flights.RemoveAt(i);
        }
    }

    /// <summary>How far a flight is on its way, 0..1, eased (slow out of the kill, fast into the counter).</summary>
    public static float Progress(in CoinFlight f, double now)
    {
        float t = Math.Clamp((float)((now - f.At) / FlightSeconds), 0f, 1f);
        return t * t;
    }

    /// <summary>A taken press' pulse on skill <paramref name="skill"/>'s button: 1 at the press, fading to 0; 0 for none or a refused one.</summary>
    public float Pulse(int skill, double now)
    {
        double t = now - pressAt[skill - 1];
        return pressTaken[skill - 1] && t is >= 0 and < PulseSeconds ? 1f - (float)(t / PulseSeconds) : 0f;
    }

    /// <summary>A refused press' shake on skill <paramref name="skill"/>'s button, -1..1 (times the shake's width), 0 for none; and whether one runs.</summary>
    public float Shake(int skill, double now, out bool shaking)
    {
        double t = now - pressAt[skill - 1];
        shaking = !pressTaken[skill - 1] && t is >= 0 and < ShakeSeconds;
        if (!shaking) return 0f;
        float fade = 1f - (float)(t / ShakeSeconds);
        return MathF.Sin((float)t * MathF.Tau * 9f) * fade;
    }

    /// <summary>The counter's tick as coins land: 1 at an arrival, fading to 0.</summary>
    public float Tick(double now)
    {
        double t = now - lastArrival;
        return t is >= 0 and < TickSeconds ? 1f - (float)(t / TickSeconds) : 0f;
    }
}
