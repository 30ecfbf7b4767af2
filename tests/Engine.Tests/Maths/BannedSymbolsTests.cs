/*
 * Checks the ban list and the project files as text from the source tree, and the listed names by
 * reflection against the running platform. The part of a line before its first semicolon goes to
 * Resolves, which splits the id into type, member and parameter types and has FindType look up the
 * type. SourceRoot works from the path recorded at compile time, so the sources must still be
 * there when the tests run.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Twinblade.Engine.Tests.Maths;

/// <summary>
/// The analyser passes over a banned name that matches nothing without a word, so a misspelt line would let
/// the platform's sine back into the run: every line must name a member that exists, and the projects that
/// compute the run must take the list.
/// </summary>
public class BannedSymbolsTests
{
    [Fact]
    public void Every_banned_symbol_names_a_member_that_exists()
    {
        var lines = File.ReadAllLines(Path.Combine(SourceRoot(), "src", "BannedSymbols.txt"))
            .Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        // Failures are gathered first, so one run reports every bad id.
        var missing = lines.Select(l => l.Split(';')[0]).Where(id => !Resolves(id)).ToList();
        Assert.True(missing.Count == 0, "no such member: " + string.Join(", ", missing));
        // The ones the run was found to call, at least.
        foreach (string id in new[]
                 {
                     "M:System.MathF.Sin(System.Single)", "M:System.MathF.Atan2(System.Single,System.Single)", "M:System.Math.Atan2(System.Double,System.Double)",
                     "M:System.Numerics.Quaternion.op_Multiply(System.Numerics.Quaternion,System.Numerics.Quaternion)",
                     "M:System.Numerics.Vector3.Transform(System.Numerics.Vector3,System.Numerics.Quaternion)",
                     "M:System.Numerics.Matrix4x4.Invert(System.Numerics.Matrix4x4,System.Numerics.Matrix4x4@)",
                 })
            Assert.Contains(lines, l => l.StartsWith(id + ";", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Engine")]
    [InlineData("Game")]
    [InlineData("Content")]
    public void The_projects_that_compute_the_run_take_the_list(string project)
    {
        string text = File.ReadAllText(Path.Combine(SourceRoot(), "src", project, $"Twinblade.{project}.csproj"));
        Assert.Contains("<Import Project=\"../RunCode.props\" />", text);
    }

    /// <summary>
    /// Accepts types (T:) and public methods (M:); any other prefix counts as missing. For
    /// "M:System.MathF.Sin(System.Single)" the type is System.MathF, the name Sin and the
    /// parameters one entry, System.Single. Parameters must match in order, and a by-reference one
    /// is spelt with a trailing @ in place of reflection's own suffix.
    /// </summary>
    private static bool Resolves(string id)
    {
        if (id.StartsWith("T:", StringComparison.Ordinal)) return FindType(id[2..]) != null;
        if (!id.StartsWith("M:", StringComparison.Ordinal)) return false;
        int open = id.IndexOf('(');
        string path = open < 0 ? id[2..] : id[2..open];
        int dot = path.LastIndexOf('.');
        var type = FindType(path[..dot]);
        string name = path[(dot + 1)..];
        string[] parameters = open < 0 ? [] : id[(open + 1)..^1].Split(',', StringSplitOptions.RemoveEmptyEntries);
        return type != null && type.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance).Any(m =>
            m.Name == name && m.GetParameters().Select(p => p.ParameterType.IsByRef ? p.ParameterType.GetElementType()!.FullName + "@" : p.ParameterType.FullName)
                .SequenceEqual(parameters));
    }

    private static Type? FindType(string name) =>
        typeof(object).Assembly.GetType(name) ?? typeof(Vector3).Assembly.GetType(name);

    /// <summary>
    /// Called without an argument, so the compiler fills in this file's path; three steps up from
    /// Maths lead to the root.
    /// </summary>
    private static string SourceRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));
}
