namespace Orbeline.Tests;

/// <summary>The source tree the tests were built from.</summary>
internal static class Repository
{
    /// <summary>The folder holding Orbeline.slnx, found upwards from the tests' own folder.</summary>
    public static string Root { get; } = Find();

    /// <summary>The C# files under <paramref name="folder"/> of the tree, build output left out.</summary>
    public static IEnumerable<string> SourceFiles(string folder) =>
        Directory.EnumerateFiles(Path.Combine(Root, folder), "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(Root, f).Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"));

    private static string Find()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Orbeline.slnx"))) return folder.FullName;
        throw new InvalidOperationException("the tests run outside the source tree");
    }
}
