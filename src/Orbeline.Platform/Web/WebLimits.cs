namespace Orbeline.Platform.Web;

/// <summary>What to do with a body longer than the size limit.</summary>
public enum OverSize
{
    /// <summary>The request finishes with an error text.</summary>
    Refuse,

    /// <summary>Only the first bytes up to the limit are kept; the rest is never read.</summary>
    Truncate,
}

/// <summary>The time and size limits of one request; every request has both.</summary>
public readonly record struct WebLimits(TimeSpan TimeLimit, int MaxBytes, OverSize OverSize = OverSize.Refuse)
{
    /// <summary>A map picture: a few MiB at most, refused beyond.</summary>
    public static WebLimits MapPicture { get; } = new(TimeSpan.FromSeconds(20), 4 * 1024 * 1024);

    /// <summary>One map tile: a few tens of KiB as a rule.</summary>
    public static WebLimits MapTile { get; } = new(TimeSpan.FromSeconds(15), 1024 * 1024);

    /// <summary>The connectivity probe: only whether the page answers matters, so little of it is read.</summary>
    public static WebLimits Probe { get; } = new(TimeSpan.FromSeconds(10), 16 * 1024, OverSize.Truncate);

    /// <summary>The version file: a handful of bytes is all a version number needs.</summary>
    public static WebLimits VersionFile { get; } = new(TimeSpan.FromSeconds(10), 16, OverSize.Truncate);
}
