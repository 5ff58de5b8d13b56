using System.Reflection;
using System.Runtime.InteropServices;
using Orbeline.Engine;

namespace Orbeline.Platform.Native;

/// <summary>
/// Loads a native library that a package ships for some machines only: the package's own copy where it has
/// one for this machine, else the system's (installed by the system's packages, or found on
/// LD_LIBRARY_PATH). One line says which was loaded; where neither is there, one line says what to install.
/// </summary>
public sealed class NativeLibraryFallback
{
    private readonly string _library;
    private readonly string[] _systemNames;
    private readonly Func<string, Assembly, DllImportSearchPath?, IntPtr> _loadPackaged;
    private readonly Func<string, IntPtr> _loadSystem;
    private readonly object _gate = new();
    private IntPtr _handle;
    private bool _tried;

    /// <param name="library">The name the package's bindings import ("raylib").</param>
    /// <param name="systemNames">The system library's file names, in order ("libraylib.so", "libraylib.so.550").</param>
    public NativeLibraryFallback(string library, string[] systemNames,
        Func<string, Assembly, DllImportSearchPath?, IntPtr>? loadPackaged = null, Func<string, IntPtr>? loadSystem = null)
    {
        _library = library;
        _systemNames = systemNames;
        _loadPackaged = loadPackaged ?? ((name, assembly, path) => NativeLibrary.TryLoad(name, assembly, path, out IntPtr h) ? h : IntPtr.Zero);
        _loadSystem = loadSystem ?? (name => NativeLibrary.TryLoad(name, out IntPtr h) ? h : IntPtr.Zero);
    }

    /// <summary>What was loaded, as the log line said it; null before the first load.</summary>
    public string? Loaded { get; private set; }

    /// <summary>
    /// Loads the library now, as the bindings' first call would: false when neither the package nor the system
    /// has it, so that a program can say so and stop before a call fails deep inside it.
    /// </summary>
    public bool TryLoad(Assembly assembly) => Resolve(_library, assembly, null) != IntPtr.Zero;

    /// <summary>Makes the bindings in <paramref name="assembly"/> load the library through this.</summary>
    public void Register(Assembly assembly) => NativeLibrary.SetDllImportResolver(assembly, Resolve);

    /// <summary>
    /// The handle of the library for an import of the bindings; zero for another library, or when none could
    /// be loaded (the runtime then reports the import as missing).
    /// </summary>
    public IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (name != _library) return IntPtr.Zero;
        lock (_gate)
        {
            if (_tried) return _handle;
            _tried = true;
            string machine = RuntimeInformation.RuntimeIdentifier;
            _handle = _loadPackaged(name, assembly, searchPath);
            if (_handle != IntPtr.Zero)
            {
                Loaded = $"the package's {name} for {machine}";
                Log.Debug($"Native library: loaded {Loaded}");
                return _handle;
            }
            foreach (string systemName in _systemNames)
            {
                _handle = _loadSystem(systemName);
                if (_handle == IntPtr.Zero) continue;
                Loaded = $"the system's {systemName}";
                Log.Notice($"Native library: the package has no {name} for {machine}; loaded {Loaded}");
                return _handle;
            }
            Log.Notice($"Native library: the package has no {name} for {machine}, and the system has none ({string.Join(", ", _systemNames)}): install it, or put its folder on LD_LIBRARY_PATH");
            return IntPtr.Zero;
        }
    }
}
