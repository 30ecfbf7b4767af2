using System.Diagnostics;
using System.Text.Json;

namespace Twinblade.Bench;

/// <summary>
/// One figure of the benchmark, named in snake_case with its unit last where it has one
/// (<c>update_40_p99_ms</c>, <c>navmesh_rebuild_alloc_bytes</c>). Budget and ratio are null where there is none.
/// </summary>
public sealed record Row(string Name, double Value, string Unit, double? Budget = null, double? Ratio = null)
{
    public bool OverBudget => Budget is double b && Value > b;
}

/// <summary>A group of rows measured together (one scene set up, several figures read from it).</summary>
public interface IRowProducer
{
    /// <summary>The group's name for <c>--only</c>, in snake_case like the rows.</summary>
    string Group { get; }

    /// <summary>Shown while the group runs.</summary>
    string Title { get; }
    IEnumerable<Row> Produce(BenchContext context);
}

/// <summary>
/// What every producer shares: the calibration kernel timed at the start of the run, and helpers that
/// turn samples into rows. Timed rows carry their ratio to the kernel, so that figures taken on machines
/// of different speed (or on a busy one) can be compared.
/// </summary>
public sealed class BenchContext
{
    public BenchContext(double calibrationMs) => CalibrationMs = calibrationMs;

    /// <summary>Median time of one run of the calibration kernel, in milliseconds.</summary>
    public double CalibrationMs { get; }

    public Row Milliseconds(string name, double ms, double? budgetMs = null) =>
        new(name, ms, "ms", budgetMs, ms / CalibrationMs);

    public Row Microseconds(string name, double us, double? budgetUs = null) =>
        new(name, us, "us", budgetUs, us / 1000.0 / CalibrationMs);

    /// <summary>A row that is not a time: no ratio.</summary>
    public static Row Plain(string name, double value, string unit, double? budget = null) => new(name, value, unit, budget, null);

    public static double Percentile(List<double> samples, double p)
    {
        if (samples.Count == 0) return double.NaN;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        double rank = p / 100.0 * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public static double Median(List<double> samples) => Percentile(samples, 50);

    public static double ToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Runs the work until both limits are passed. The JIT moves hot code to its optimised tier only a
    /// while after start-up (and some time after the last new method), so a warm-up is measured in time.
    /// </summary>
    public static void WarmUp(Action work, int minFrames, double minMs)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < minFrames || ToMs(Stopwatch.GetTimestamp() - start) < minMs; i++) work();
    }
}

/// <summary>A fixed piece of arithmetic and memory work whose time stands for the machine's speed.</summary>
public static class CalibrationKernel
{
    private static readonly float[] data = new float[4096];
    private static float sink;

    public static double MeasureMs(int runs = 15)
    {
        Run(); Run();
        var times = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Run();
            times.Add(BenchContext.ToMs(Stopwatch.GetTimestamp() - t0));
        }
        return BenchContext.Median(times);
    }

    private static void Run()
    {
        uint x = 2463534242;
        float acc = 0f;
        for (int i = 0; i < 1_000_000; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            int k = (int)(x & 4095);
            data[k] = data[k] * 0.5f + (x & 1023) * 0.001f;
            acc += MathF.Sqrt(data[k] + 1f);
        }
        sink = acc;
    }
}

public static class RowOutput
{
    public static void PrintTable(IReadOnlyList<Row> rows, TextWriter w)
    {
        int nameWidth = Math.Max(4, rows.Count == 0 ? 4 : rows.Max(r => r.Name.Length));
        w.WriteLine($"{"name".PadRight(nameWidth)}  {"value",12}  {"unit",-5}  {"budget",10}  {"ratio",10}");
        foreach (var r in rows)
        {
            string budget = r.Budget is double b ? Format(b) : "-";
            string ratio = r.Ratio is double q ? q.ToString("0.0000") : "-";
            string mark = r.OverBudget ? "  OVER BUDGET" : "";
            w.WriteLine($"{r.Name.PadRight(nameWidth)}  {Format(r.Value),12}  {r.Unit,-5}  {budget,10}  {ratio,10}{mark}");
        }
    }

    private static string Format(double v) =>
        Math.Abs(v) >= 1000 || v == Math.Floor(v) ? v.ToString("0") : v.ToString("0.000");

    public static void WriteJson(IReadOnlyList<Row> rows, string path)
    {
        using var stream = File.Create(path);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartArray();
        foreach (var r in rows)
        {
            json.WriteStartObject();
            json.WriteString("name", r.Name);
            WriteNumber(json, "value", r.Value);
            json.WriteString("unit", r.Unit);
            if (r.Budget is double b) WriteNumber(json, "budget", b); else json.WriteNull("budget");
            if (r.Ratio is double q) WriteNumber(json, "ratio", q); else json.WriteNull("ratio");
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    private static void WriteNumber(Utf8JsonWriter json, string name, double v)
    {
        if (double.IsFinite(v)) json.WriteNumber(name, v); else json.WriteNull(name);
    }
}
