using System.Reflection;
using Orbeline.Engine;
using Orbeline.Screens.AzimuthInstruction;
using Orbeline.Screens.Main;
using Orbeline.Screens.SatelliteList;
using Orbeline.Screens.SkyFinderInstruction;
using Orbeline.Screens.SkyView;
using Orbeline.Screens.Splash;
using Orbeline.Screens.Tools;

namespace Orbeline;

/// <summary>The code that builds a screen's scene: creates its objects and binds widget fields and handlers.</summary>
public interface IScreenLayout
{
    static abstract void Build(Scene scene);
}

/// <summary>A screen of the app: its build index, its scene name and the layout that builds it.</summary>
public sealed record Screen(int Index, string Name, Action<Scene> Layout);

/// <summary>Declares the constant it marks as the build index of a screen, with the screen's name and layout.</summary>
[AttributeUsage(AttributeTargets.Field)]
public abstract class ScreenAttribute(string name) : Attribute
{
    public string Name { get; } = name;
    public abstract Action<Scene> Layout { get; }
}

/// <inheritdoc />
public sealed class ScreenAttribute<TLayout>(string name) : ScreenAttribute(name) where TLayout : IScreenLayout
{
    public override Action<Scene> Layout => TLayout.Build;
}

/// <summary>
/// The screens of the app, one line each: the only place a screen is declared. Each line gives the build
/// index (a constant, so that other screens and tests can name it), the scene name and the layout;
/// registration and the names come from these lines.
/// </summary>
public static class SceneIndex
{
    [Screen<SplashLayout>("Splash")] public const int Splash = 0;
    [Screen<MainLayout>("MainScreen")] public const int Main = 1;
    [Screen<SatelliteListLayout>("SatelliteList")] public const int SatelliteList = 2;
    [Screen<ToolsLayout>("Tools")] public const int Tools = 3;
    [Screen<SkyViewLayout>("SkyView")] public const int SkyView = 4;
    [Screen<AzimuthInstructionLayout>("AzimuthInstruction")] public const int AzimuthInstruction = 5;
    [Screen<SkyFinderInstructionLayout>("SkyFinderInstruction")] public const int SkyFinderInstruction = 6;

    /// <summary>Every screen above, in build-index order.</summary>
    public static IReadOnlyList<Screen> All { get; } = Collect();

    /// <summary>The scene name of a build index.</summary>
    public static string NameOf(int index) => All[index].Name;

    /// <summary>Registers every screen with the scene manager.</summary>
    public static void RegisterAll(SceneManager scenes)
    {
        foreach (var screen in All) scenes.Register(screen.Index, screen.Name, screen.Layout);
    }

    /// <summary>
    /// The lines of this table, checked once: every constant here is a screen, the indexes run 0, 1, 2…
    /// without a gap and no name repeats, so that a line added wrongly fails at the first start rather than
    /// loading the wrong scene.
    /// </summary>
    private static Screen[] Collect()
    {
        var screens = new List<Screen>();
        foreach (var field in typeof(SceneIndex).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (!field.IsLiteral) continue;
            var declared = field.GetCustomAttribute<ScreenAttribute>()
                ?? throw new InvalidOperationException($"SceneIndex.{field.Name} has no [Screen<Layout>(name)] line.");
            screens.Add(new Screen((int)field.GetRawConstantValue()!, declared.Name, declared.Layout));
        }
        screens.Sort((a, b) => a.Index.CompareTo(b.Index));
        for (int i = 0; i < screens.Count; i++)
        {
            if (screens[i].Index != i)
                throw new InvalidOperationException($"The screen table has no screen with build index {i} (next is {screens[i].Name}, {screens[i].Index}).");
            if (screens.FindIndex(s => s.Name == screens[i].Name) != i)
                throw new InvalidOperationException($"The screen table names two screens \"{screens[i].Name}\".");
        }
        return screens.ToArray();
    }
}
