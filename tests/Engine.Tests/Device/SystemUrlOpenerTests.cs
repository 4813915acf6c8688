using System.Diagnostics;
using Engine.Device;
using Engine.Logging;

namespace Engine.Tests.Device;

public sealed class SystemUrlOpenerTests : IDisposable
{
    private readonly List<ProcessStartInfo> started = [];
    private readonly Func<ProcessStartInfo, bool> previous = SystemUrlOpener.StartProcess;

    public SystemUrlOpenerTests() => SystemUrlOpener.StartProcess = info =>
    {
        started.Add(info);
        return true;
    };

    public void Dispose() => SystemUrlOpener.StartProcess = previous;

    [Theory]
    [InlineData("https://store.example/app?id=1&x=$(rm -rf ~)", "https://store.example/app?id=1&x=$(rm%20-rf%20~)")]
    [InlineData("mailto:team@example.com", "mailto:team@example.com")]
    public void Web_and_mail_addresses_go_to_the_handler_as_one_argument(string url, string argument)
    {
        Assert.True(SystemUrlOpener.Open(url));
        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        Assert.Equal([argument], info.ArgumentList);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    public void Other_addresses_are_refused(string url)
    {
        using var log = new CapturingLogSink();
        Assert.False(SystemUrlOpener.Open(url));
        Assert.Empty(started);
        Assert.Equal([$"Refused to open '{url}': only http, https and mailto addresses are opened."], log.Errors);
    }

    [Fact]
    public void A_handler_that_cannot_start_is_logged()
    {
        using var log = new CapturingLogSink();
        SystemUrlOpener.StartProcess = _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
        Assert.False(SystemUrlOpener.Open("https://example.com"));
        Assert.Equal(["Cannot open 'https://example.com': No such file or directory"], log.Errors);
    }

    [Fact]
    public void Application_quit_asks_the_engine_to_end_the_run()
    {
        using var host = new Engine.Loop.TestHost();
        Application.Quit();
        Assert.True(host.Runtime.QuitRequested);
    }
}
