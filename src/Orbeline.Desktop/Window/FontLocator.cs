/*
 * Turns font patterns into paths of font files that exist on disk and end in .ttf or .otf, with
 * null in the slot of a pattern that gives none. Find sends the whole batch through the native
 * library under one configuration handle, and runs one fc-match process per pattern only when the
 * library or one of its functions cannot be loaded. Both routes return an array parallel to the
 * patterns, and its entries then pass the same check on file and extension. Native handles stay
 * inside the nested class, which releases them before it returns.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Orbeline.Desktop.Window;

/// <summary>
/// Asks fontconfig for the files of font patterns ("sans-serif", "sans-serif:bold"): in this process through
/// the library, which loads its configuration once for every pattern, or, where the library cannot be
/// opened, through the fc-match program.
/// </summary>
public static partial class FontLocator
{
    /// <summary>The TrueType/OpenType file fontconfig picks for each pattern (null where there is none), in order.</summary>
    public static string?[] Find(params string[] patterns)
    {
        string?[] files;
        try
        {
            files = FontconfigLibrary.Match(patterns);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The exception leaves no partial result to keep, so all the patterns are looked up
            // again.
            files = Array.ConvertAll(patterns, MatchWithProgram);
        }
        for (int i = 0; i < files.Length; i++) files[i] = Usable(files[i]);
        return files;
    }

    /// <summary>
    /// Extensions compare without regard to case: "A.TTF" passes, while a "fonts.ttc" collection
    /// gives null even if it exists.
    /// </summary>
    private static string? Usable(string? file)
    {
        if (string.IsNullOrEmpty(file) || !File.Exists(file)) return null;
        string ext = Path.GetExtension(file).ToLowerInvariant();
        return ext is ".ttf" or ".otf" ? file : null;
    }

    private static string? MatchWithProgram(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Each argument is passed on its own, so a pattern with spaces needs no quoting. The
            // format makes fc-match print just the path.
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null) return null;
            string output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000)) { process.Kill(); return null; }
            // Empty output with exit code 0 goes through here and becomes null in Usable.
            return process.ExitCode == 0 ? output : null;
        }
        catch (Exception)
        {
            // No fontconfig on this machine: the caller falls back to the built-in font.
            return null;
        }
    }

    /// <summary>The few calls of the fontconfig library that fc-match itself makes for a pattern.</summary>
    private static unsafe partial class FontconfigLibrary
    {
        private const string Library = "libfontconfig.so.1";
        /// <summary>
        /// These mirror values of two separate fontconfig enums, FcMatchPattern and FcResultMatch,
        /// which both happen to be 0.
        /// </summary>
        private const int MatchPattern = 0;
        private const int ResultMatch = 0;

        [LibraryImport(Library)] private static partial IntPtr FcInitLoadConfigAndFonts();
        [LibraryImport(Library)] private static partial void FcConfigDestroy(IntPtr config);
        [LibraryImport(Library)] private static partial IntPtr FcNameParse(byte* name);
        [LibraryImport(Library)] private static partial int FcConfigSubstitute(IntPtr config, IntPtr pattern, int kind);
        [LibraryImport(Library)] private static partial void FcDefaultSubstitute(IntPtr pattern);
        [LibraryImport(Library)] private static partial IntPtr FcFontMatch(IntPtr config, IntPtr pattern, out int result);
        [LibraryImport(Library)] private static partial int FcPatternGetString(IntPtr pattern, byte* property, int n, out byte* value);
        [LibraryImport(Library)] private static partial void FcPatternDestroy(IntPtr pattern);

        public static string?[] Match(string[] patterns)
        {
            var files = new string?[patterns.Length];
            IntPtr config = FcInitLoadConfigAndFonts();
            // No configuration means null for every pattern. Nothing is thrown, so Find does not
            // turn to fc-match.
            if (config == IntPtr.Zero) return files;
            try
            {
                for (int i = 0; i < patterns.Length; i++) files[i] = Match(config, patterns[i]);
            }
            finally
            {
                FcConfigDestroy(config);
            }
            return files;
        }

        private static string? Match(IntPtr config, string pattern)
        {
            // The native parser reads up to a zero byte, which GetBytes does not add by itself.
            byte[] name = Encoding.UTF8.GetBytes(pattern + "\0");
            fixed (byte* n = name)
            fixed (byte* property = "file\0"u8)
            {
                IntPtr wanted = FcNameParse(n);
                if (wanted == IntPtr.Zero) return null;
                // Fontconfig expects both substitutions before matching: first the configuration's
                // rules, which can replace an alias such as "sans-serif" with real families, then
                // defaults for what is still unset.
                FcConfigSubstitute(config, wanted, MatchPattern);
                FcDefaultSubstitute(wanted);
                IntPtr found = FcFontMatch(config, wanted, out _);
                FcPatternDestroy(wanted);
                if (found == IntPtr.Zero) return null;
                try
                {
                    // The returned string belongs to the found pattern, so it is copied to a
                    // managed string before the finally block destroys that pattern.
                    return FcPatternGetString(found, property, 0, out byte* file) == ResultMatch
                        ? Marshal.PtrToStringUTF8((IntPtr)file)
                        : null;
                }
                finally
                {
                    FcPatternDestroy(found);
                }
            }
        }
    }
}
