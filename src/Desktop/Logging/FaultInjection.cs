using System.Globalization;
using Twinblade.Engine;

namespace Twinblade.Desktop.Logging;

/// <summary>
/// For checking the crash path from outside: TWINBLADE_FAULT_FRAME=N makes a component throw in its
/// per-frame step of frame N, exactly as a fault of the game would.
/// </summary>
internal static class FaultInjection
{
    public const string Variable = "TWINBLADE_FAULT_FRAME";

    public static void ArmFromEnvironment(World world)
    {
        if (int.TryParse(Environment.GetEnvironmentVariable(Variable), NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) && frame > 0)
            world.CreateObject("FaultInjection").AddComponent<FaultingComponent>().AtFrame = frame;
    }

    internal sealed class FaultingComponent : Component
    {
        public int AtFrame;

        protected override void Update()
        {
            if (World.Clock.FrameCount >= AtFrame)
                throw new InvalidOperationException($"Fault injected at frame {World.Clock.FrameCount} ({Variable}).");
        }
    }
}
