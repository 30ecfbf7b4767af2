using Twinblade.Desktop;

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

var problem = DisplayCheck.Problem();
if (problem != null)
{
    Console.Error.WriteLine($"twinblade: {problem}");
    return 3;
}

return new GameWindow(options).Run();
