using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests.Core;

public class WebLinksTests
{
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.outbreakcity.game", true)]
    [InlineData("http://example.org/a%20b", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/ && rm -rf ~", false)]
    [InlineData("https://example.org/\n--new-window", false)]
    [InlineData("https://user:secret@example.org/", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_plain_web_addresses_are_opened(string? url, bool opened)
    {
        GameLoop.Reset();
        var seen = new List<Uri>();
        WebLinks.opener = u => { seen.Add(u); return true; };
        try
        {
            Assert.Equal(opened, WebLinks.Open(url));
            Assert.Equal(opened ? 1 : 0, seen.Count);
        }
        finally { GameLoop.Reset(); }
    }
}
