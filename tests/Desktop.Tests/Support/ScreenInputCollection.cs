namespace Twinblade.Desktop.Tests.Support;

/// <summary>
/// Tests that press keys and click on the screen as a player would (through XTEST) run in this collection,
/// alone: a window another test opened meanwhile could lie over the point clicked, or take the keyboard's
/// focus (an unfocused game pauses), and the presses would go to it. Seen under load: 0 of 3 quick clicks.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ScreenInputCollection
{
    public const string Name = "Screen input";
}
