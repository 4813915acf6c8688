using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class LineChevronsTests
{
    private readonly LineChevrons chevrons = new() { spacing = 0.5f, scrollSpeed = 1f };

    [Theory]
    // the chevrons move toward the first point and wrap every spacing
    [InlineData(0f, 0.5f)]
    [InlineData(0.1f, 0.4f)]
    [InlineData(0.6f, 0.4f)]
    [InlineData(-0.1f, 0.1f)]
    public void The_first_chevron_comes_nearer_the_start_of_the_line_as_time_goes_on(float seconds, float expected) =>
        Assert.Equal(expected, chevrons.FirstAt(seconds), 4);

    [Theory]
    // wave at 4 along the line, a tail of 2 behind it (toward the line's end), one spacing ahead
    [InlineData(4f, 1f)]
    [InlineData(5f, 0.5f)]
    [InlineData(6f, 0f)]
    [InlineData(3.75f, 0.5f)]
    [InlineData(3.5f, 0f)]
    [InlineData(1f, 0f)]
    public void The_wave_lights_the_chevrons_at_it_and_fades_over_its_tail(float distance, float expected) =>
        Assert.Equal(expected, chevrons.Glow(distance, wave: 4f, tail: 2f), 4);

    [Fact]
    public void A_wave_that_has_left_the_line_or_a_tail_of_nothing_lights_only_what_it_touches()
    {
        Assert.Equal(0f, chevrons.Glow(2f, wave: -1f, tail: 2f));
        Assert.Equal(0f, chevrons.Glow(4.1f, wave: 4f, tail: 0f));
        Assert.Equal(1f, chevrons.Glow(4f, wave: 4f, tail: 0f), 4);
    }
}
