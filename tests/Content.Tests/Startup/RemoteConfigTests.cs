/*
 * Tests that a configuration table can come from a remote address, by starting the whole game
 * against a loopback server that gives the same small table for whatever path is asked. Each test
 * starts the game with a map from table name to address, steps the host until the GameScope
 * reports ready, then compares three things: the paths the server saw, the log, and in the first
 * test the property tree. Save data goes to a temporary folder that lives as long as the test
 * instance.
 */
using System.Diagnostics;
using Content;
using Core.PropertyTree;
using Engine.Device;
using Engine.Injection;
using Engine.Logging;
using Engine.Loop;
using Game.Scenes;
using Tests.Shared;

namespace Content.Tests.Startup;

public sealed class RemoteConfigTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heapsweep-remote-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The data path is static state, so it has to point at the new folder before a test body
    /// starts the game.
    /// </summary>
    public RemoteConfigTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_table_given_a_remote_address_is_fetched_before_the_game_is_ready_and_replaces_the_authored_one()
    {
        using var log = new CapturingLogSink();
        using var server = new LoopbackHttpServer(_ => ("200 OK", "text/tsv", "\tLevel 1\tLevel 2\nMoveSpeed\t9\t10\n"));
        using var host = new TestHost();
        GameContent.Start(host.Runtime, new ContentOptions
        {
            ConfigUrls = new Dictionary<string, string> { ["Player"] = server.Url("/player.tsv"), ["Missing"] = server.Url("/x") },
        });

        var watch = Stopwatch.StartNew();
        GameScope? scope = null;
        // The pattern is also unmet by null, so the loop runs on both while no scope exists and
        // while one exists but is not ready.
        while (scope is not { IsReady: true })
        {
            // The limit is wall-clock time, because the fetch takes real time however many frames
            // are stepped; the short sleep leaves the server room to answer.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the game never got ready");
            host.Step();
            Thread.Sleep(1);
            scope = LifetimeScope.Find<GameScope>();
        }

        var root = scope.Container!.Resolve<IPropertyTree>();
        Assert.True(root.Has("player", "MoveSpeed", out var speed));
        Assert.Equal([9d, 10d], ((PropertyTreeNumbersList)speed).Value);
        // The served table has a MoveSpeed row only, so a missing Power shows that the remote
        // table replaces the whole authored one and is not merged into it.
        Assert.False(root.Has("player", "Power", out _));
        // The server would have answered /x as well; its absence here proves that an unknown table
        // name is never requested.
        Assert.Equal(["/player.tsv"], server.Requests);
        AssertUnknownTableError("Missing", log.Errors);
        Assert.Contains($"Table player: 1 rows read from {server.Url("/player.tsv")}.", log.Messages);
    }

    /// <summary>
    /// A variant needs both parts of its name: "economy/a" finds Economy/A in spite of its letter
    /// case, while the variant alone or the group alone counts as unknown.
    /// </summary>
    [Theory]
    [InlineData("economy/a", true)]
    [InlineData("A", false)]
    [InlineData("Economy", false)]
    public void A_variant_table_is_named_by_its_group_and_variant_and_an_unknown_name_is_not_fetched(string name, bool known)
    {
        using var log = new CapturingLogSink();
        using var server = new LoopbackHttpServer(_ => ("200 OK", "text/tsv", "\tLevel 1\tLevel 2\nCoins\t1\t2\n"));
        using var host = new TestHost();
        GameContent.Start(host.Runtime, new ContentOptions { ConfigUrls = new Dictionary<string, string> { [name] = server.Url("/economy.tsv") } });

        var watch = Stopwatch.StartNew();
        while (LifetimeScope.Find<GameScope>() is not { IsReady: true })
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the game never got ready");
            host.Step();
            Thread.Sleep(1);
        }

        Assert.Equal(known ? ["/economy.tsv"] : [], server.Requests);
        if (known) Assert.Empty(log.Errors);
        else AssertUnknownTableError(name, log.Errors);
        // The message carries the table's own spelling, Economy/A, and not the "economy/a" given
        // in the options.
        if (known) Assert.Contains($"Table Economy/A: 1 rows read from {server.Url("/economy.tsv")}.", log.Messages);
    }

    /// <summary>The one error of an unknown table name, listing the tables there are (more come as the game grows).</summary>
    private static void AssertUnknownTableError(string name, IReadOnlyList<string> errors)
    {
        var error = Assert.Single(errors);
        Assert.StartsWith($"No configuration table is named {name}; its remote address is ignored. Tables: ", error);
        // The separators are part of the check: "_collectables, player, " fixes two neighbours,
        // and the full stop after Economy/B fixes the end of the list. Tables added elsewhere do
        // not break it.
        foreach (var table in new[] { "Heap, ", "_collectables, player, ", "Economy/A, Economy/B." }) Assert.Contains(table, error);
    }
}
