namespace Pebblonia.Tests.Game;

/// <summary>On the counting screen each tap's number lands on an apple: the apple the count reached hops and glows.</summary>
public sealed class CountHopTests
{
    const int Apples = 5;
    const float Rest = 1.5f;

    readonly HeadlessHost host = Harness.shipped("Count");

    public CountHopTests() => host.frames(2);   // the first frame, then the spoken instruction

    /// <summary>How high each apple is drawn above where it rests, as the window shows it.</summary>
    float[] lifts()
    {
        var lift = new float[Apples];
        foreach (var d in host.drawn)
            if (d.part is Picture { image: "pictures/apple.png" } && d.part.node.parent is { } apple)
                lift[int.Parse(apple.name["apple".Length..]) - 1] = d.position.y - Rest;
        return lift;
    }

    /// <summary>The apples (1 to 5) with a light drawn behind them, found by where each light is drawn.</summary>
    int[] glowing() =>
        host.drawn.Where(d => d.part is Picture { image: "pictures/halo.png" })
            .Select(d => (int)MathF.Round((d.position.x + 4.8f) / 2.4f) + 1).Order().ToArray();

    [Fact]
    public void each_tap_makes_the_apple_the_count_reached_hop_and_glow_from_the_first_again_after_five()
    {
        for (int tap = 1; tap <= 12; tap++)
        {
            int apple = (tap - 1) % Apples + 1;
            host.clickNode("tap");
            Assert.Equal([apple], glowing());
            host.seconds(count_hop.HopSeconds / 2);
            var lift = lifts();
            for (int i = 0; i < Apples; i++)
                if (i == apple - 1) Assert.True(lift[i] > count_hop.HopHeight * 0.8f, $"tap {tap}: apple {apple} is up by only {lift[i]}");
                else Assert.Equal(0f, lift[i]);
            Assert.Equal([apple], glowing());
            host.seconds(count_hop.HopSeconds);
            Assert.All(lifts(), l => Assert.Equal(0f, l));
            Assert.Empty(glowing());
            Assert.All(Enumerable.Range(1, Apples), i => Assert.Equal(Vec3.one, host.node($"apples/apple{i}").localScale));
        }
        Assert.Equal("12", host.node("count").firstAttached<TextLabel>()!.text);
    }

    [Fact]
    public void quick_taps_set_their_apples_hopping_together_and_each_lands_back_home()
    {
        for (int tap = 0; tap < 7; tap++) host.clickNode("tap");
        // Seven taps in seven frames: apples 1 and 2 were reached twice, the second hop started over.
        Assert.Equal([1, 2, 3, 4, 5], glowing());
        host.frames(3);
        var lift = lifts();
        Assert.True(lift[1] < lift[2], "apple 2 started over after apple 3 began");
        Assert.All(lift, l => Assert.True(l > 0f));
        host.seconds(count_hop.HopSeconds);
        Assert.Empty(glowing());
        Assert.All(lifts(), l => Assert.Equal(0f, l));
    }

    [Fact]
    public void the_frames_of_a_hop_allocate_nothing()
    {
        var counter = host.node("count").firstAttached<_score>()!;
        // A first round of hops, so that nothing measured is done for the first time.
        for (int i = 0; i < Apples + 1; i++) { counter.score++; host.seconds(count_hop.HopSeconds); }
        counter.score++;
        host.frames(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.frames(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal([2], glowing());
    }

    [Fact]
    public void two_counts_in_one_frame_make_two_apples_answer()
    {
        var counter = host.node("count").firstAttached<_score>()!;
        counter.plus();
        counter.plus();
        host.frames();
        Assert.Equal([1, 2], glowing());
    }
}
