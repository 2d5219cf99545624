using System.Text.RegularExpressions;

namespace Skidvane.Platform;

/// <summary>The verdict on one link: the address to hand to the browser, or why it is refused.</summary>
public sealed record UrlDecision(string? Target, string? Refusal)
{
    public bool Allowed => Target is not null;
}

/// <summary>
/// Which links the game may open. Links come from settings and from downloaded advert lists, so they are outside
/// input: only http and https pages are opened, always as the parser's normalised form (spaces, quotes and other
/// unsafe characters percent-escaped). Store links (market://details?id=PACKAGE, used by the rate buttons and
/// the adverts) have no handler on a desktop, so they are turned into the same store's web page; only the
/// validated package id is carried over.
/// </summary>
public static partial class UrlPolicy
{
    public const string StoreWebPage = "https://play.google.com/store/apps/details?id=";

    public static UrlDecision Decide(string? url)
    {
        if (string.IsNullOrEmpty(url)) return Refuse("the link is empty");
        if (url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
            return Refuse("the link contains spaces or control characters");
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)) return Refuse("it is not an absolute link");

        switch (uri.Scheme)
        {
            case "http" or "https":
                return string.IsNullOrEmpty(uri.Host) ? Refuse("the link has no host") : new UrlDecision(uri.AbsoluteUri, null);
            case "market":
                string? package = StorePackageId(uri);
                return package is null
                    ? Refuse("only store details links with a package id can be opened on this platform")
                    : new UrlDecision(StoreWebPage + package, null);
            default:
                return Refuse($"links of the kind '{uri.Scheme}' are not opened");
        }
    }

    private static string? StorePackageId(Uri uri)
    {
        if (!string.Equals(uri.Host, "details", StringComparison.OrdinalIgnoreCase)) return null;
        foreach (string pair in uri.Query.TrimStart('?').Split('&'))
        {
            if (!pair.StartsWith("id=", StringComparison.Ordinal)) continue;
            string id = pair[3..];
            return PackageName().IsMatch(id) ? id : null;
        }
        return null;
    }

    private static UrlDecision Refuse(string reason) => new(null, reason);

    // Android package names: dot-separated segments of letters, digits and underscores, starting with a letter.
    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackageName();
}
