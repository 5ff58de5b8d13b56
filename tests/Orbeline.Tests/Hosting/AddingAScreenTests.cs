using System.Reflection;
using System.Runtime.Loader;
using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Orbeline.Engine;

namespace Orbeline.Tests.Hosting;

/// <summary>
/// docs/adding-a-screen.md followed to the letter: the files it gives are added to the app's sources and its
/// lines to the screen table, the app is compiled with them, and the new screen opens on the composed app,
/// without a window, as any other screen does.
/// </summary>
public sealed partial class AddingAScreenTests
{
    [Fact]
    public void A_screen_added_as_the_guide_says_builds_and_opens()
    {
        string repository = Repository.Root;
        var sources = Repository.SourceFiles(Path.Combine("src", "Orbeline"))
            .ToDictionary(f => Path.GetRelativePath(repository, f).Replace('\\', '/'), File.ReadAllText);
        int before = sources.Count;

        Follow(File.ReadAllText(Path.Combine(repository, "docs", "adding-a-screen.md")), sources);
        Assert.True(sources.Count > before, "the guide adds no file");

        var context = new WithTheScreen(Compile(sources, CarriedFiles(Path.Combine(repository, "src", "Orbeline"))));
        try
        {
            OpenTheScreen(context);
        }
        finally
        {
            context.Unload();
        }
    }

    private static void OpenTheScreen(WithTheScreen context)
    {
        var app = context.App;
        var desktop = context.LoadFromAssemblyName(new AssemblyName("Orbeline.Desktop"));
        int compass = (int)app.GetType("Orbeline.SceneIndex")!.GetField("Compass")!.GetRawConstantValue()!;

        using var home = new TempFolder();
        app.GetType("Orbeline.State.AppRun")!.GetMethod("Begin")!.Invoke(null, null);
        Log.EchoToStandardError = false;
        var compose = desktop.GetType("Orbeline.Desktop.AppComposition")!.GetMethod("Compose")!;
        object?[] arguments = compose.GetParameters().Select(p => p.Name switch
        {
            "home" => home.Path,
            "settings" => Offline.Settings,
            "headless" => true,
            "cacheFolder" => home.File("cache"),
            _ => p.DefaultValue,
        }).ToArray();
        using var composed = (IDisposable)compose.Invoke(null, arguments)!;
        var runtime = (Runtime)composed.GetType().GetProperty("Runtime")!.GetValue(composed)!;
        var preferences = composed.GetType().GetProperty("Preferences")!.GetValue(composed);
        app.GetType("Orbeline.State.ParametreScript")!.GetMethod("TryStartUp")!.Invoke(null, [preferences]);

        runtime.scenes.LoadNow(compass);
        var driver = new FrameDriver(runtime);
        driver.Wait(3);

        Assert.Equal(("Compass", 7), (runtime.scenes.activeScene!.name, compass));
        Assert.Equal("Tournez la tête (LNB) de :", FrameDriver.TextOf(driver.Require("Canvas/m_Hint")));
        // The simulated phone has a compass: no message.
        Assert.False(driver.Require("Canvas/m_MessageCompass").activeInHierarchy);
        driver.Tap("NextBtnPressed");
        driver.Wait(5);
        Assert.Equal(1, runtime.scenes.activeScene!.buildIndex);
        string[] errors = Log.Lines().Where(line => line.StartsWith(Log.ErrorPrefix, StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }

    /// <summary>
    /// Does what the guide says: a block of code under a line that names a file of the app is that file when
    /// it is new; in the screen table, a block of usings joins the usings and a table line ends the table.
    /// </summary>
    private static void Follow(string guide, Dictionary<string, string> sources)
    {
        string? file = null;
        foreach (Match part in GuidePart().Matches(guide))
        {
            if (part.Groups["prose"].Success)
            {
                var named = FileNamed().Matches(part.Groups["prose"].Value);
                if (named.Count > 0) file = named[^1].Groups[1].Value;
                continue;
            }
            string code = part.Groups["code"].Value;
            Assert.True(file != null, "a block of code before any file is named:\n" + code);
            if (!sources.TryGetValue(file, out string? text))
            {
                sources[file] = code;
                continue;
            }
            var lines = text.Split('\n').ToList();
            int at = code.StartsWith("using ", StringComparison.Ordinal) ? lines.FindLastIndex(l => l.StartsWith("using ", StringComparison.Ordinal))
                : code.StartsWith("[Screen<", StringComparison.Ordinal) ? lines.FindLastIndex(l => l.TrimStart().StartsWith("[Screen<", StringComparison.Ordinal))
                : -1;
            Assert.True(at >= 0, $"the guide changes {file} in a way this test cannot follow:\n{code}");
            string indent = lines[at][..(lines[at].Length - lines[at].TrimStart().Length)];
            lines.InsertRange(at + 1, code.TrimEnd('\n').Split('\n').Select(l => indent + l));
            sources[file] = string.Join('\n', lines);
        }
    }

    /// <summary>The files the app's project carries inside the program, under the names its readers ask for.</summary>
    private static IEnumerable<ResourceDescription> CarriedFiles(string project)
    {
        string assets = Path.Combine(project, "assets"), languages = Path.Combine(project, "i18n", "Language");
        foreach (string file in Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".cs", StringComparison.Ordinal)))
            yield return new ResourceDescription("assets/" + Path.GetRelativePath(assets, file).Replace('\\', '/'), () => File.OpenRead(file), isPublic: true);
        foreach (string file in Directory.EnumerateFiles(languages, "*.xml"))
            yield return new ResourceDescription("Language/" + Path.GetFileName(file), () => File.OpenRead(file), isPublic: true);
    }

    /// <summary>Compiles the app's sources as its project does (implicit usings, nullable, the latest language, the carried files).</summary>
    private static byte[] Compile(Dictionary<string, string> sources, IEnumerable<ResourceDescription> carried)
    {
        var options = new CSharpParseOptions(LanguageVersion.Latest);
        const string implicitUsings = """
            global using System;
            global using System.Collections.Generic;
            global using System.IO;
            global using System.Linq;
            global using System.Net.Http;
            global using System.Threading;
            global using System.Threading.Tasks;
            """;
        var trees = sources.Select(s => CSharpSyntaxTree.ParseText(s.Value, options, s.Key))
            .Append(CSharpSyntaxTree.ParseText(implicitUsings, options, "ImplicitUsings.cs"));
        var framework = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var references = framework.Where(f => Path.GetFileName(f).StartsWith("System", StringComparison.Ordinal) || Path.GetFileName(f) is "netstandard.dll" or "mscorlib.dll")
            .Concat(new[] { "Orbeline.Engine.dll", "Orbeline.Platform.dll", "StbImageSharp.dll" }.Select(f => Path.Combine(AppContext.BaseDirectory, f)))
            .Select(f => MetadataReference.CreateFromFile(f));
        var compilation = CSharpCompilation.Create("Orbeline", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        using var image = new MemoryStream();
        var result = compilation.Emit(image, manifestResources: carried);
        var errors = result.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error).Take(10).Select(d => d.ToString());
        Assert.True(result.Success, "the app with the guide's screen does not build:\n" + string.Join('\n', errors));
        return image.ToArray();
    }

    /// <summary>
    /// The app compiled with the new screen, beside the program as built: the program's composition root,
    /// loaded here, finds this app; the engine and the platform are the ones the tests use.
    /// </summary>
    private sealed class WithTheScreen(byte[] image) : AssemblyLoadContext("app with the guide's screen", isCollectible: true)
    {
        private Assembly? _app;

        public Assembly App => LoadFromAssemblyName(new AssemblyName("Orbeline"));

        protected override Assembly? Load(AssemblyName name) => name.Name switch
        {
            "Orbeline" => _app ??= LoadFromStream(new MemoryStream(image)),
            "Orbeline.Desktop" => LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, "Orbeline.Desktop.dll")),
            _ => null,
        };
    }

    // A guide is prose and fenced blocks of C#; the prose before a block names the file it goes in.
    [GeneratedRegex(@"```csharp\n(?<code>.*?)```|(?<prose>(?:(?!```).)+)", RegexOptions.Singleline)]
    private static partial Regex GuidePart();

    [GeneratedRegex(@"`(src/[^`]+\.cs)`")]
    private static partial Regex FileNamed();
}
