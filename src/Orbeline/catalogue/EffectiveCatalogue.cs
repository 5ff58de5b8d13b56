namespace Orbeline.Catalogue;

/// <summary>
/// The satellites the list screen offers: the user's added satellites (newest first) in front of the
/// packaged catalogue. Takes the stored PreferenceKeys.AddedSatellites value rather than the store, so callers decide
/// where it comes from.
/// </summary>
public static class EffectiveCatalogue
{
    /// <summary>
    /// The added list directly followed by the catalogue; every stored added list ends with "|", so no
    /// separator goes between them. A null <paramref name=PreferenceKeys.AddedSatellites/> means the key does not exist.
    /// </summary>
    public static string Text(string? addedSats, string packagedCatalogue) =>
        addedSats is null ? packagedCatalogue : addedSats + packagedCatalogue;

    public static List<Satellite> Read(string? addedSats, string packagedCatalogue, Func<Satellite, bool>? keep = null) =>
        RecordList.Read(Text(addedSats, packagedCatalogue), keep);
}
