using Twinblade.Desktop;
using Twinblade.Desktop.Hosting;
using Twinblade.Desktop.Startup;

StartupStages.Begin();
ConsoleStreams.Prepare();

Options options;
try
{
    options = Options.Parse(args);
}
catch (OptionsException e)
{
    Console.Error.WriteLine($"twinblade: {Shortened(e.Message)}");
    return 2;
}

StartupStages.Mark("options");

if (options.Help)
{
    Console.WriteLine(Options.Usage.ReplaceLineEndings());
    if (SourceCheckout.IsCheckout)
        Console.WriteLine($"{Environment.NewLine}From this source checkout: dotnet run --project src/Desktop -c Release -- [options]");
    return 0;
}

if (options.ShowVersion)
{
    Console.WriteLine(ProductVersion.Line);
    return 0;
}

if (OutputTargets.Problem(options) is { } unwritable)
{
    Console.Error.WriteLine($"twinblade: {Shortened(unwritable)}");
    return 2;
}

// From here on a run may be under way: a stop signal ends it as Quit does, a second one at once.
StopSignals.Listen();

// Returns ahead of the replay and window checks below, so neither runs for a headless start.
if (options.Headless)
    return HeadlessRun.Run(options);

// A replay that cannot be played is refused before any window opens.
Twinblade.Content.Play.Replay.ReplayFile? replay = null;
if (options.ReplayFile != null && !Twinblade.Desktop.Replay.ReplayVerdict.TryOpen(options.ReplayFile, Console.Error, out replay))
    return Twinblade.Desktop.Replay.ReplayVerdict.Unplayable;

var startup = WindowStartup.Check(options);
if (startup.Problem != null)
{
    ConsoleStreams.ShowProblem(startup.Problem);
    return startup.ExitCode;
}
using var display = startup.Display;
StartupStages.Mark("checks");

return replay != null ? new ReplayWindow(options, replay).Run() : new GameWindow(options).Run();

// An error quotes what was given, which may be any length: the line keeps its start and its end (the hint), on one line.
static string Shortened(string message)
{
    message = string.Concat(message.Select(c => char.IsControl(c) ? ' ' : c));
    return message.Length <= 300 ? message : message[..200] + " … " + message[^80..];
}
