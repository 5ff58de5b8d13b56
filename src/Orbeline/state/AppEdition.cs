using Orbeline.Engine;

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

    /// <summary>
    /// The store page of an identifier, or null when the identifier is not one of the app's or the store's
    /// address is no web address (logged): a setting must not make the link open a file or another program.
    /// </summary>
    public static string? StorePage(string storeBaseAddress, string storePagePath, string identifier)
    {
        if (Array.IndexOf(StoreIdentifiers, identifier) < 0) return null;
        string store = LogText.WithoutBidiControls(storeBaseAddress).Trim();
        if (!Uri.TryCreate(store, UriKind.Absolute, out var parsed) || parsed.Scheme is not ("http" or "https")
            || !store.StartsWith(parsed.Scheme + "://", StringComparison.OrdinalIgnoreCase))
        {
            Log.Error("AppEdition: the store address \"" + LogText.Outside(storeBaseAddress) + "\" is not an http or https address; the store page is not opened");
            return null;
        }
        return store.TrimEnd('/') + storePagePath + "?id=" + Uri.EscapeDataString(identifier);
    }

    /// <summary>
    /// The link that has the mail app write to <paramref name="address"/> with a subject already encoded as a
    /// query value, or null (logged) when the address would change the link: a "?", "&amp;" or "#" would add
    /// recipients, a body or headers of its own, and a space or a control is no part of an address.
    /// </summary>
    public static string? SupportMail(string address, string encodedSubject)
    {
        string plain = LogText.WithoutBidiControls(address);
        int at = plain.IndexOf('@');
        bool usable = at > 0 && at < plain.Length - 1 && plain.AsSpan().IndexOfAny(NotInAnAddress) < 0;
        foreach (char c in plain) usable &= !char.IsWhiteSpace(c) && !char.IsControl(c);
        if (!usable)
        {
            Log.Error("AppEdition: the support address \"" + LogText.Outside(address) + "\" is not a plain mail address; no mail is written");
            return null;
        }
        return "mailto:" + plain + "?subject=" + encodedSubject;
    }

    private static readonly System.Buffers.SearchValues<char> NotInAnAddress = System.Buffers.SearchValues.Create("?&#");
}
