/*
 * Runs the vacuum's sound component in a small simulated world and checks its hum, pops, coin
 * notes and full buzz by stepping time and reading the audio sources and the number of active
 * voices. The constructor attaches the component while the world is built and gives the cargo some
 * room. Each test then spawns pieces whose rank fixes how many steps they survive, advances the
 * world and looks at volume, pitch or voice count. Waiting times are computed from the component's
 * own constants and the step length, so they follow when those constants are tuned.
 */
using System.Numerics;
using Engine.Audio;
using Game.Audio;
using Game.Tests.World;
using Game.World;

namespace Game.Tests.Audio;

/// <summary>The vacuum's sounds on the small vacuum world: the hum while it works, pops, coin runs and the full buzz.</summary>
public sealed class VacuumSoundsTests : IDisposable
{
    private readonly VacuumWorld world;
    private static readonly Engine.Audio.AudioMixerGroup SoundGroup = new Engine.Audio.AudioMixer("Test").CreateGroup("Sound");
    private readonly GameAudio audio = new(SoundGroup);
    private readonly VacuumSounds sounds;

    public VacuumSoundsTests()
    {
        // Build runs the setup callback before it returns, so this captured local is filled by the
        // time it is copied into the field.
        VacuumSounds? added = null;
        world = new VacuumWorld().Build(
            setup: impactor => added = impactor.SceneObject.AddComponent<VacuumSounds>(),
            setupCargo: cargo => cargo.allowNonCargoCollectables = true,
            configure: b => b.RegisterInstance(audio));
        sounds = added!;
        // Room for ten units lets each one-unit piece be swallowed; the test of the full notice
        // sets this to zero instead.
        world.Cargo!.SpaceCapacity!.Value = 10d;
        world.Steps();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Counts voices of the whole runtime, so hum, pop, coin and buzz all add to the same number.
    /// </summary>
    private AudioSystem Voices => world.World.Host.Runtime.Audio;

    private static (string, double)[] Garbage => [("Space", 1d)];
    private static (string, double)[] Coin => [("Coins", 1d)];

    [Fact]
    public void The_hum_swells_and_rises_while_the_vacuum_works_and_fades_out_after_it()
    {
        var hum = sounds.Hum!;
        Assert.False(hum.IsPlaying);
        Assert.Same(SoundGroup, hum.OutputGroup);
        Assert.All([sounds.Pops!, sounds.Coins!, sounds.Notices!], source => Assert.Same(SoundGroup, source.OutputGroup));
        Assert.Same(audio.VacuumHum, hum.Clip);

        // rank 2: 0.3602 health at power 10 lasts two steps of 0.02 s; a piece far away keeps nothing going
        world.Spawn(VacuumWorld.Far, rank: 2, amounts: Garbage);
        var piece = world.Spawn(Vector3.Zero, rank: 1, amounts: Garbage); // health 5: half a second
        world.Steps(3);
        Assert.True(hum.IsPlaying);
        Assert.InRange(hum.Volume, 0.01f, VacuumSounds.HumVolume * 0.75f);
        world.Steps(10);
        // The integer 3 is a number of decimal places, whereas the float arguments in the coin
        // test are absolute tolerances.
        Assert.Equal(VacuumSounds.HumVolume, hum.Volume, 3);
        var early = hum.Pitch;
        Assert.InRange(early, VacuumSounds.HumLowPitch, VacuumSounds.HumHighPitch - 0.05f);

        // Half a second is 25 steps and 13 are used, so about 12 remain; the cap of 20 ends the
        // loop if the piece never dies.
        for (var i = 0; i < 20 && !piece.Object.IsDestroyed; i++) world.Steps();
        Assert.True(piece.Object.IsDestroyed);
        world.Steps(5);
        Assert.True(hum.IsPlaying);
        Assert.True(hum.Volume < VacuumSounds.HumVolume * 0.8f, "the hum fades once nothing is worked on");
        // The cast drops a fraction of a step, and the added one makes sure the whole release time
        // has passed.
        world.Steps((int)(VacuumSounds.HumRelease / VacuumWorld.Step) + 1);
        Assert.False(hum.IsPlaying);

        // a long clean-up reaches the top pitch and stays there
        world.Impactor.Power!.Value = 1d;
        world.Spawn(Vector3.Zero, rank: 1, amounts: Garbage);
        world.Steps((int)(VacuumSounds.HumRiseSeconds / VacuumWorld.Step) + 1);
        Assert.Equal(VacuumSounds.HumHighPitch, hum.Pitch, 4);
        world.Steps(20);
        Assert.Equal(VacuumSounds.HumHighPitch, hum.Pitch, 4);
    }

    [Fact]
    public void A_swallowed_piece_pops_a_piece_that_leaves_alive_does_not()
    {
        var piece = world.Spawn(Vector3.Zero, rank: 2, amounts: Garbage);
        world.Steps();
        // Read after one of the piece's two steps, while it is still being worked on and nothing
        // has popped.
        var before = Voices.ActiveVoiceCount; // the hum
        world.Steps(2);
        Assert.True(piece.Object.IsDestroyed);
        Assert.Equal(before + 1, Voices.ActiveVoiceCount);
        Assert.InRange(sounds.Pops!.Pitch, 0.9f, 1.25f);

        world.Steps(40); // the pop and the hum end
        Assert.Equal(0, Voices.ActiveVoiceCount);
        var leaving = world.Spawn(Vector3.Zero, rank: 1, amounts: Garbage);
        world.Steps(3);
        // Three steps are far fewer than the 25 this piece needs, so it leaves with health left.
        leaving.MoveTo(VacuumWorld.Far);
        world.Steps(2);
        Assert.False(leaving.Object.IsDestroyed);
        Assert.Equal(1, Voices.ActiveVoiceCount); // the fading hum only
    }

    [Fact]
    public void Coins_swallowed_one_after_another_rise_a_semitone_each_and_a_pause_starts_the_run_again()
    {
        var pitches = new List<float>();
        for (var i = 0; i < 3; i++) pitches.Add(Swallow(Coin));
        Assert.InRange(pitches[0], 0.97f, 1.03f);
        var semitone = MathF.Pow(2f, 1f / 12f);
        // A semitone is a ratio of about 1.0595. Two pitches each off by up to 3% can move that
        // ratio by about 0.066, hence the tolerance of 0.07.
        Assert.Equal(semitone, pitches[1] / pitches[0], 0.07f);
        Assert.Equal(semitone * semitone, pitches[2] / pitches[0], 0.1f);
        Assert.True(pitches[2] > pitches[1] && pitches[1] > pitches[0]);
        Assert.True(world.Cargo!.Space!.Value == 0d, "coins take no room");

        world.Steps((int)(VacuumSounds.CoinRunGap / VacuumWorld.Step) + 2);
        Assert.InRange(Swallow(Coin), 0.97f, 1.03f);
    }

    [Fact]
    public void The_full_notice_of_its_own_cargo_buzzes_once_another_cargo_is_not_heard()
    {
        // With no capacity the four-unit piece is refused, which makes the cargo announce that it
        // is full.
        world.Cargo!.SpaceCapacity!.Value = 0d;
        world.Spawn(Vector3.Zero, amounts: [("Space", 4d)]);
        world.Steps();
        Assert.Equal(1, world.Count<CargoFullMessage>());
        Assert.Equal(1, Voices.ActiveVoiceCount);
        Assert.False(sounds.Hum!.IsPlaying); // a refused piece is not worked on

        // The same message type arrives with a different cargo inside, so the count stays at one
        // only if the component compares the cargo.
        var other = new Engine.Scenes.SceneObject("Other").AddComponent<Cargo>();
        world.Messages.Send(new CargoFullMessage(other));
        Assert.Equal(1, Voices.ActiveVoiceCount);
        world.Steps((int)(audio.Buzz.Length / VacuumWorld.Step) + 2);
        Assert.Equal(0, Voices.ActiveVoiceCount);
    }

    /// <summary>Swallows one piece of two steps' health and returns the pitch its sound was played at.</summary>
    private float Swallow((string, double)[] amounts)
    {
        // The source keeps the pitch of its latest sound, so it has to be read before another coin
        // is swallowed.
        var piece = world.Spawn(Vector3.Zero, rank: 2, amounts: amounts);
        for (var i = 0; i < 10 && !piece.Object.IsDestroyed; i++) world.Steps();
        Assert.True(piece.Object.IsDestroyed);
        return sounds.Coins!.Pitch;
    }
}
