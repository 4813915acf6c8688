/*
 * Starts the real game for two frames per case and checks what its log line about the opened
 * window says on multisampling. WindowLine launches the process, insists on exit code 0 and
 * returns that line, which the tests compare with the option, the stored preference or the
 * renderer's kind. Runs within one test share a temporary data folder, deleted afterwards.
 */
using Engine.Raylib;

namespace App.Tests.Raylib;

public sealed class MultisamplingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("heapsweep-msaa-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string WindowLine(params string[] options)
    {
        var result = GameProcess.Run([.. options, "--demo", "--frames", "2", "--data-dir", folder]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var line = result.Output.Split('\n').FirstOrDefault(l => l.Contains("Window open:", StringComparison.Ordinal));
        Assert.True(line != null, $"no window line in: {result.Output}");
        return line;
    }

    [DisplayFact]
    public void Multisampling_follows_the_option_and_by_default_the_renderer()
    {
        Assert.Contains("multisampling off (as asked)", WindowLine("--msaa", "off"));
        Assert.Contains("multisampling on (as asked)", WindowLine("--msaa", "on"));

        var byDefault = WindowLine();
        // Cuts out the text between the two markers: ", renderer llvmpipe, multisampling off"
        // yields "llvmpipe". The expected default depends on the machine, so the test asks
        // GlRenderer about this name.
        var renderer = byDefault[(byDefault.IndexOf(", renderer ", StringComparison.Ordinal) + ", renderer ".Length)..byDefault.IndexOf(", multisampling", StringComparison.Ordinal)];
        if (GlRenderer.IsSoftware(renderer)) Assert.Contains("multisampling off (off under a software renderer)", byDefault);
        else Assert.Contains("multisampling on", byDefault);
    }

    [DisplayFact]
    public void The_settings_window_s_choice_opens_the_next_window_unless_the_option_says_otherwise()
    {
        // Both runs below read this file: the first shows that the stored 1 counts as asked, the
        // second that the option beats it.
        File.WriteAllText(Path.Combine(folder, "preferences.json"), """{"ints":{"Settings_Multisampling":1}}""");
        Assert.Contains("multisampling on (as asked)", WindowLine());
        Assert.Contains("multisampling off (as asked)", WindowLine("--msaa", "off"));
    }
}
