/*
 * Drives the soak meter through 500 empty frames with a peer set, recording each switch with its
 * frame number, then checks the switching rhythm and the report's wording.
 */
namespace App.Tests;

public sealed class SoakMeterTests
{
    [Fact]
    public void With_a_peer_the_frames_take_turns_in_blocks_and_the_report_compares_both()
    {
        var switches = new List<(int Frame, bool Peer)>();
        var frame = 0;
        var meter = new SoakMeter(500) { Subject = "test", SwitchToPeer = peer => switches.Add((frame, peer)), PeerName = "the other way" };
        for (; frame < 500; frame++)
        {
            meter.BeginFrame();
            meter.EndFrame();
        }
        var report = new StringWriter();
        meter.Report(report, headless: false);

        // the warm-up takes turns too, so that both ways are warm when measuring starts
        Assert.Equal(9, switches.Count);
        // Blocks of 50 frames start with ours, so the switches fall at 50, 100 up to 450, and even
        // indexes turn the peer on. The 200 frames after the warm-up hold two blocks of each,
        // hence 100 frames apiece in the report.
        for (var i = 0; i < switches.Count; i++)
            Assert.Equal(((i + 1) * SoakMeter.PeerBlockFrames, i % 2 == 0), switches[i]);
        var text = report.ToString();
        Assert.Contains("Soak (window, test): 100 frames after 300 warm-up frames; average frame ", text);
        Assert.Contains(" ms, median ", text);
        Assert.Contains("Peer (the other way, in turns of 50 frames with ours): 100 frames; average frame ", text);
        Assert.Contains("ours against the peer: ", text);
    }
}
