using System.Globalization;
using System.Text;
using Orbeline.Gazetteer;

namespace Orbeline.Chart;

/// <summary>
/// Where the pictures a person keeps go: the XDG pictures folder (<c>XDG_PICTURES_DIR</c>, else its line in
/// <c>~/.config/user-dirs.dirs</c>), else the home folder; and the name a sheet gets there from its site
/// and satellite, never taking the name of a file already there.
/// </summary>
public static class PicturesFolder
{
    public const string UserDirsFile = "user-dirs.dirs";

    /// <summary>The folder; <paramref name="environment"/> reads a variable (null when unset).</summary>
    public static string Resolve(Func<string, string?> environment)
    {
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (Usable(environment("XDG_PICTURES_DIR"), home) is string set) return set;
        string config = environment("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        if (Usable(FromUserDirs(Path.Combine(config, UserDirsFile)), home) is string listed) return listed;
        return home;
    }

    /// <summary>A folder named by the XDG rules: absolute, "$HOME" standing for the home; null otherwise.</summary>
    private static string? Usable(string? folder, string home)
    {
        if (string.IsNullOrWhiteSpace(folder)) return null;
        folder = folder.Trim().Trim('"');
        if (folder.StartsWith("$HOME", StringComparison.Ordinal)) folder = home + folder[5..];
        return Path.IsPathRooted(folder) ? folder : null;
    }

    /// <summary>The XDG_PICTURES_DIR line of a user-dirs.dirs file, null when there is none or it cannot be read.</summary>
    private static string? FromUserDirs(string file)
    {
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists || info.Length > 64 * 1024) return null;
            foreach (string line in File.ReadLines(file))
            {
                string trimmed = line.Trim();
                if (trimmed.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) return trimmed["XDG_PICTURES_DIR=".Length..];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    /// <summary>"orbeline-48.8500n-2.3500e-astra-19.2e.png": the site and the satellite, in letters any file system takes.</summary>
    public static string SheetName(double latitude, double longitude, string satelliteName, double satelliteLongitude)
    {
        string site = string.Create(CultureInfo.InvariantCulture,
            $"{Math.Abs(latitude):0.0000}{(latitude < 0 ? 's' : 'n')}-{Math.Abs(longitude):0.0000}{(longitude < 0 ? 'w' : 'e')}");
        string orbit = string.Create(CultureInfo.InvariantCulture, $"{Math.Abs(satelliteLongitude):0.#}{(satelliteLongitude < 0 ? 'w' : 'e')}");
        string name = Slug(satelliteName);
        return "orbeline-" + site + "-" + (name.Length > 0 ? name + "-" : "") + orbit + ".png";
    }

    /// <summary>The path for a new file of that name in the folder: "-2", "-3"… before the extension when the name is taken.</summary>
    public static string FreePath(string folder, string name)
    {
        string path = Path.Combine(folder, name);
        string stem = Path.GetFileNameWithoutExtension(name), extension = Path.GetExtension(name);
        for (int i = 2; File.Exists(path) && i < 10000; i++) path = Path.Combine(folder, stem + "-" + i.ToString(CultureInfo.InvariantCulture) + extension);
        return path;
    }

    /// <summary>
    /// Lower-case ASCII letters and digits, any run of other characters one "-", at most 40 long; accented
    /// letters fold as the place search folds them (Türksat → turksat), when the program carries that table.
    /// </summary>
    private static string Slug(string text)
    {
        string folded = Letters.Value is PlaceKey keys ? keys.Fold(text) : text;
        var slug = new StringBuilder(folded.Length);
        foreach (char c in folded)
        {
            if (char.IsAsciiLetterOrDigit(c)) slug.Append(char.ToLowerInvariant(c));
            else if (slug.Length > 0 && slug[^1] != '-') slug.Append('-');
            if (slug.Length >= 40) break;
        }
        return slug.ToString().Trim('-');
    }

    private static readonly Lazy<PlaceKey?> Letters = new(() =>
        Gazetteer.Gazetteer.PackagedText(Gazetteer.Gazetteer.LettersFile) is string text ? PlaceKey.Read(text) : null);
}
