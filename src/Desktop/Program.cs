using Twinblade.Desktop;
using Twinblade.Desktop.Startup;

Options options;
try
{
    options = Options.Parse(args);
}
catch (OptionsException e)
{
    Console.Error.WriteLine($"twinblade: {e.Message}");
    return 2;
}

if (options.Help)
{
    Console.WriteLine(Options.Usage);
    return 0;
}

if (options.Headless)
    return HeadlessRun.Run(options);

var startup = WindowStartup.Check(options);
if (startup.Problem != null)
{
    Console.Error.WriteLine($"twinblade: {startup.Problem}");
    return startup.ExitCode;
}
using var display = startup.Display;

return new GameWindow(options).Run();
