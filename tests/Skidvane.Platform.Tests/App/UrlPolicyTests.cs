/*
 * Checks UrlPolicy.Decide, which turns a requested address into a UrlDecision: either allowed with
 * a Target to open, or refused with a Refusal text. Only http and https pages and store links with
 * a usable id appear among the allowed cases.
 */
namespace Skidvane.Platform.Tests.App;

public sealed class UrlPolicyTests
{
    /// <summary>
    /// Scheme and host become lower case, a bare host gains a slash, and quotes and angle brackets
    /// are percent-encoded. From a store link only the id is kept, wherever it stands in the query,
    /// so hl=en is dropped.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/page", "https://example.com/page")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.COM/a?b=c", "https://example.com/a?b=c")]
    [InlineData("https://example.com/\"quoted\"", "https://example.com/%22quoted%22")]
    [InlineData("https://example.com/<script>", "https://example.com/%3Cscript%3E")]
    [InlineData("market://details?id=com.tamsel.Skidvane", UrlPolicy.StoreWebPage + "com.tamsel.Skidvane")]
    [InlineData("market://details?id=com.example.game&hl=en", UrlPolicy.StoreWebPage + "com.example.game")]
    [InlineData("market://details?hl=en&id=com.example.game", UrlPolicy.StoreWebPage + "com.example.game")]
    public void WebPagesOpenInNormalisedFormAndStoreLinksBecomeTheStoreWebPage(string url, string expected)
    {
        UrlDecision decision = UrlPolicy.Decide(url);

        // The refusal text doubles as the failure message, so a wrongly refused address explains
        // itself.
        Assert.True(decision.Allowed, decision.Refusal);
        Assert.Equal(expected, decision.Target);
    }

    /// <summary>
    /// Spaces are refused and not trimmed, even a leading one. Store links fail when they are not a
    /// details link, when the id is empty, or when it holds characters such as / or ; that do not
    /// fit a package name.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("sh -c 'rm -rf ~'")]
    [InlineData("https://example.com/a b")]
    [InlineData(" https://example.com/")]
    [InlineData("https://example.com/\nerror: forged line")]
    [InlineData("https://example.com/\"; xdg-open file:///etc/passwd")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("intent://details?id=com.example.game#Intent;scheme=market;end")]
    [InlineData("/relative/page")]
    [InlineData("market://search?q=cars")]
    [InlineData("market://details?id=")]
    [InlineData("market://details?id=../../etc/passwd")]
    [InlineData("market://details?id=com.example;reboot")]
    public void AnythingElseIsRefusedWithAReason(string? url)
    {
        UrlDecision decision = UrlPolicy.Decide(url);

        Assert.False(decision.Allowed);
        // A refused decision carries no target, so a caller that overlooks Allowed has no address
        // to open.
        Assert.Null(decision.Target);
        Assert.False(string.IsNullOrWhiteSpace(decision.Refusal));
    }
}
