using Twinblade.Bench;

// The benchmark: headless figures of the game and its engine, each beside its budget.
//   dotnet run --project bench -c Release [-- --json FILE] [--only PREFIX]
// To add figures, write an IRowProducer and list it here.
var producers = new List<IRowProducer>
{
    new PlayRows(),
    new NavigationBench(),
    new PhysicsBench(),
    new AnimationRows(),
    new DrawRows(),
    new CrowdGrowthRows(),
};

string? jsonPath = null;
string? only = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--json" when i + 1 < args.Length: jsonPath = args[++i]; break;
        case "--only" when i + 1 < args.Length: only = args[++i]; break;
        case "--help" or "-h":
            Console.WriteLine("usage: bench [--json FILE] [--only ROW_PREFIX]");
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
    Console.Error.WriteLine($"running {producer.Title} ...");
    foreach (var row in producer.Produce(context))
        if (only == null || row.Name.StartsWith(only, StringComparison.Ordinal)) rows.Add(row);
}

RowOutput.PrintTable(rows, Console.Out);
if (jsonPath != null) RowOutput.WriteJson(rows, jsonPath);
return 0;
