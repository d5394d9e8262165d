/*
 * Checks that LinkPolicy accepts absolute http and https addresses, refuses the other samples, and
 * hands out a parsed Uri only when it accepts. The last test sends addresses through the recording
 * opener, whose answer and list of opened links must follow the same verdict.
 */
using Coil.Engine.Services;
using Coil.Engine.Services.Scripted;

namespace Coil.Engine.Tests.Services;

public class LinkPolicyTests
{
    [Theory]
    [InlineData("https://example.com/privacy")]
    [InlineData("http://example.com")]
    [InlineData("HTTPS://Example.com/Path?q=1#top")]
    [InlineData("  https://example.com/padded  ")]
    public void Absolute_web_addresses_are_accepted(string address)
    {
        Assert.True(LinkPolicy.IsSafeWebAddress(address, out var uri));
        Assert.NotNull(uri);
        // Uri lower-cases scheme and host, so the upper-case sample passes the same checks as the
        // others.
        Assert.Contains(uri!.Scheme, new[] { "http", "https" });
        Assert.Equal("example.com", uri.Host);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\Windows\\System32\\calc.exe")]
    [InlineData("\\\\server\\share\\run.bat")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("privacy.html")]
    [InlineData("//example.com/page")]
    [InlineData("www.example.com")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\t\n")]
    [InlineData(null)]
    [InlineData("http://")]
    [InlineData("https:example.com")]
    [InlineData("; rm -rf ~")]
    [InlineData("$(reboot)")]
    [InlineData("calc.exe & echo done")]
    [InlineData("`xdg-open evil` | sh")]
    [InlineData("https://example.com\nrm -rf /")]
    public void Anything_else_is_refused(string? address)
    {
        // The samples include near misses, such as a web scheme without slashes and a good address
        // followed by a line break, so checking only how the text starts would not pass.
        Assert.False(LinkPolicy.IsSafeWebAddress(address, out var uri));
        Assert.Null(uri);
    }

    [Fact]
    public void An_overlong_address_is_refused()
    {
        // The address is 3020 characters long and otherwise well formed, so length alone decides.
        Assert.False(LinkPolicy.IsSafeWebAddress("https://example.com/" + new string('a', 3000), out _));
    }

    [Fact]
    public void The_recording_opener_opens_only_what_the_policy_accepts()
    {
        var opener = new RecordingLinkOpener();
        Assert.True(opener.Open("https://example.com/terms"));
        Assert.False(opener.Open("file:///etc/passwd"));
        Assert.False(opener.Open("javascript:alert(1)"));
        Assert.Equal(new[] { "https://example.com/terms" }, opener.Opened);
    }
}
