using System.Globalization;
using Orbeline.Platform.Settings;

namespace Orbeline.Map;

/// <summary>A tile server's address with {z}, {x} and {y} in place of the zoom, column and row.</summary>
public sealed class TileUrlTemplate
{
    private readonly string _template;

    private TileUrlTemplate(string template) => _template = template;

    /// <summary>The template as the log shows it: without a query, where another server would take its key.</summary>
    public string Shown => DeploymentSettings.WithoutQuery(_template);

    /// <summary>A template holding the three places that gives an http(s) address once filled; why not otherwise.</summary>
    public static bool TryParse(string? text, out TileUrlTemplate template, out string why)
    {
        template = null!;
        why = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            why = "it is empty";
            return false;
        }
        foreach (string place in (string[])["{z}", "{x}", "{y}"])
        {
            if (text.Contains(place, StringComparison.Ordinal)) continue;
            why = "it has no " + place;
            return false;
        }
        var candidate = new TileUrlTemplate(text.Trim());
        if (!Uri.TryCreate(candidate.Url(new TileKey(0, 0, 0)), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            why = "it is not an http or https address";
            return false;
        }
        template = candidate;
        return true;
    }

    public string Url(TileKey tile) => _template
        .Replace("{z}", tile.Zoom.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("{x}", tile.X.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("{y}", tile.Y.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
