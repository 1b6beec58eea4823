/*
 * Checks that Application.OpenUrl passes web and mail addresses to the opener and returns false
 * for other schemes, plain text and an empty string.
 */
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Tests.Core;

public class ApplicationTests
{
    [Theory]
    [InlineData("https://example.org/rules", true)]
    [InlineData("mailto:help@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("", false)]
    public void OnlyWebAndMailLinksReachTheOpener(string url, bool opened)
    {
        var seen = new List<Uri>();
        var before = Application.UrlOpener;
        // The opener is static, so finally puts the old one back. It accepts everything, so a
        // false result must come from OpenUrl itself.
        Application.UrlOpener = u => { seen.Add(u); return true; };
        try
        {
            Assert.Equal(opened, Application.OpenUrl(url));
            Assert.Equal(opened ? 1 : 0, seen.Count);
        }
        finally { Application.UrlOpener = before; }
    }
}
