/*
 * Checks that --platform-url accepts https for a remote host, and plain http only for a loopback
 * address or localhost.
 */
using Trovala.App;

namespace Trovala.EndToEnd.Tests;

public class PlatformAddressOptionTests
{
    [Theory]
    [InlineData("http://platform.example:5080", false)]
    [InlineData("http://10.0.0.7:5080", false)]
    [InlineData("https://platform.example", true)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://[::1]:5080", true)]
    public void The_command_line_takes_plain_http_only_for_a_loopback_platform(string url, bool taken)
    {
        if (taken)
        {
            Assert.Equal(url, AppOptions.Parse(["--platform-url", url]).PlatformUrl);
            return;
        }
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--platform-url", url]));
        Assert.StartsWith("--platform-url", e.Message);
        Assert.Contains("https://", e.Message);
    }
}
