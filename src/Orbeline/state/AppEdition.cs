namespace Orbeline.State;

/// <summary>
/// The app's identifiers: the base one and its language editions, which the version label, the support
/// mail and the store page name.
/// </summary>
public static class AppEdition
{
    public const string BaseIdentifier = "com.Mervanto.Orbeline";

    /// <summary>The identifiers of the app and its language editions; only these have a store page.</summary>
    public static readonly string[] StoreIdentifiers =
    [
        BaseIdentifier, BaseIdentifier + "En", BaseIdentifier + "Es",
        BaseIdentifier + "Po", BaseIdentifier + "Al", BaseIdentifier + "It",
    ];

    /// <summary>
    /// What follows the base identifier ("En" for the English edition), empty for the base identifier itself
    /// and for an identifier that is not one of the app's.
    /// </summary>
    public static string SuffixOf(string identifier) =>
        identifier.StartsWith(BaseIdentifier, StringComparison.Ordinal) ? identifier[BaseIdentifier.Length..] : "";

    /// <summary>The store page of an identifier, or null when the identifier is not one of the app's.</summary>
    public static string? StorePage(string storeBaseAddress, string storePagePath, string identifier) =>
        Array.IndexOf(StoreIdentifiers, identifier) < 0
            ? null
            : storeBaseAddress.TrimEnd('/') + storePagePath + "?id=" + Uri.EscapeDataString(identifier);
}
