using Twinblade.Bench;

// The benchmark: headless figures of the game and its engine, each beside its budget.
//   dotnet run --project bench -c Release [-- --json FILE] [--only GROUP[,GROUP...]]
// To add figures, write an IRowProducer and list it here.
var producers = new List<IRowProducer>
{
    new PlayRows(),
    new NavigationRows(),
    new PhysicsRows(),
    new AnimationRows(),
    new DrawRows(),
    new FrameCapRows(),
    new CrowdGrowthRows(),
    new LateRunRows(),
    new LateDrawRows(),
    new SoundRows(),
    new ReplayRows(),
    new ReleaseRows(),
};
string groups = string.Join(", ", producers.Select(p => p.Group));

string? jsonPath = null;
HashSet<string>? only = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--json" when i + 1 < args.Length: jsonPath = args[++i]; break;
        case "--only" when i + 1 < args.Length:
            only = new HashSet<string>(args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            foreach (var group in only)
            {
                if (producers.Any(p => p.Group == group)) continue;
                Console.Error.WriteLine($"unknown group: {group} (the groups: {groups})");
                return 2;
            }
            break;
        case "--help" or "-h":
            Console.WriteLine($"usage: bench [--json FILE] [--only GROUP[,GROUP...]]\ngroups: {groups}");
            return 0;
        default:
            Console.Error.WriteLine($"unknown argument: {args[i]}");
            return 2;
    }
}

var context = new BenchContext(CalibrationKernel.MeasureMs());
Console.Error.WriteLine($"calibration kernel: {context.CalibrationMs:0.000} ms");
var rows = new List<Row>();
foreach (var producer in producers)
{
    // A group left out is not run at all: its set-up and warm-up take most of the time.
    if (only != null && !only.Contains(producer.Group)) continue;
    Console.Error.WriteLine($"running {producer.Group}: {producer.Title} ...");
    rows.AddRange(producer.Produce(context));
}

RowOutput.PrintTable(rows, Console.Out);
if (jsonPath != null) RowOutput.WriteJson(rows, jsonPath);
return 0;
