using System.Text.RegularExpressions;

namespace Orbeline.Tests.Hosting;

/// <summary>The rooms of the code lean one way: no namespace imports one that imports it back.</summary>
public sealed partial class NamespaceTests
{
    [Fact]
    public void No_namespace_imports_one_that_imports_it_back()
    {
        // Each namespace's imports of the program's other namespaces, with a file that makes each.
        var imports = new Dictionary<string, Dictionary<string, string>>();
        foreach (string file in Repository.SourceFiles("src"))
        {
            string text = File.ReadAllText(file);
            if (NamespaceOf().Match(text) is not { Success: true } declared) continue;
            string name = declared.Groups[1].Value;
            foreach (Match used in Import().Matches(text))
            {
                string other = used.Groups["ns"].Value;
                if (other == name || !other.StartsWith("Orbeline", StringComparison.Ordinal)) continue;
                if (!imports.TryGetValue(name, out var of)) imports[name] = of = [];
                of.TryAdd(other, Path.GetRelativePath(Repository.Root, file));
            }
        }

        var both = from a in imports
                   from b in a.Value
                   where string.CompareOrdinal(a.Key, b.Key) < 0 && imports.TryGetValue(b.Key, out var back) && back.ContainsKey(a.Key)
                   select $"{a.Key} ({b.Value}) <-> {b.Key} ({imports[b.Key][a.Key]})";
        string[] cycles = both.ToArray();
        Assert.True(cycles.Length == 0, string.Join('\n', cycles));
    }

    /// <summary>A file-scoped or block namespace declaration.</summary>
    [GeneratedRegex(@"^namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceOf();

    /// <summary>A using directive's namespace (a static one names a type of it), aliases left out.</summary>
    [GeneratedRegex(@"^using\s+(?:static\s+(?<ns>[\w.]+)\.\w+|(?<ns>[\w.]+))\s*;", RegexOptions.Multiline)]
    private static partial Regex Import();
}
