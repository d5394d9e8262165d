/*
 * Checks how a web address is handed to the operating system's opener program, and that no real
 * process is started while doing so. Tests build an opener around a delegate that stores each
 * ProcessStartInfo in a shared list, then read both the result of Open and that list. xUnit
 * creates a new instance of the class for each test case, so the list starts empty every time.
 */
using System.ComponentModel;
using System.Diagnostics;
using Coil.Desktop.Platform;

namespace Coil.Desktop.Tests;

public sealed class DesktopLinkOpenerTests
{
    private readonly List<ProcessStartInfo> _started = new();

    /// <summary>
    /// Returning null stands for a start that yields no process object; the first test still
    /// expects Open to return true then.
    /// </summary>
    private DesktopLinkOpener Opener(DesktopLinkOpener.Platform platform = DesktopLinkOpener.Platform.Linux) =>
        new(platform, info =>
        {
            _started.Add(info);
            return null;
        });

    [Theory]
    [InlineData("Linux", "xdg-open")]
    [InlineData("MacOS", "open")]
    [InlineData("Windows", "explorer.exe")]
    public void Web_address_goes_to_the_platform_opener_as_one_argument_without_a_shell(string platform, string program)
    {
        // Characters a shell would act on stay inside the one argument.
        Assert.True(Opener(Enum.Parse<DesktopLinkOpener.Platform>(platform)).Open("https://example.org/page?a=1&b=$(rm -rf ~);echo `x`"));

        var info = Assert.Single(_started);
        Assert.Equal(program, info.FileName);
        Assert.False(info.UseShellExecute);
        var argument = Assert.Single(info.ArgumentList);
        Assert.StartsWith("https://example.org/page?a=1&b=", argument, StringComparison.Ordinal);
        // The input contains spaces, so the address has to arrive escaped rather than verbatim.
        Assert.DoesNotContain(' ', argument);
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("example.org")]
    [InlineData("ftp://example.org/")]
    public void Anything_but_an_http_address_is_refused_without_starting_a_process(string address)
    {
        Assert.False(Opener().Open(address));
        Assert.Empty(_started);
    }

    [Fact]
    public void Missing_opener_program_is_reported_not_thrown()
    {
        // Process.Start throws Win32Exception when the program cannot be found, so Open must turn
        // it into false.
        var opener = new DesktopLinkOpener(DesktopLinkOpener.Platform.Linux, _ => throw new Win32Exception(2, "No such file or directory"));
        Assert.False(opener.Open("https://example.org/"));
    }

    [Fact]
    public void Unknown_system_opens_nothing()
    {
        Assert.False(Opener(DesktopLinkOpener.Platform.Other).Open("https://example.org/"));
        Assert.Empty(_started);
    }
}
