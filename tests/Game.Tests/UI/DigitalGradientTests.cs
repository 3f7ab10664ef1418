/*
 * Tests a DigitalGradient that counts a Text from one number to another in steps on scaled time.
 * SetDestNumber starts a run, frames advance it, and the text and GetIsRunning show where it
 * stands. By default a step takes 0.1 s, so a run from 0 to 100 in one second shows every ten.
 * Number formats depend on the current culture, so the constructor fixes it and Dispose puts it
 * back.
 */
using System.Globalization;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using GameEngine.UI;

namespace Game.Tests.UI;

/// <summary>The counting text: steps, carry-over, restarts, formats in the current culture, and bad intervals.</summary>
[Collection("Engine")]
public sealed class DigitalGradientTests : UIFixture
{
    private readonly Text _text;
    private readonly DigitalGradient _counter;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the change.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public DigitalGradientTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var rt = Rect("number", new Vector2(200, 50));
        _text = rt.sceneObject.AddComponent<Text>();
        _counter = rt.sceneObject.AddComponent<DigitalGradient>();
    }

    public override void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        base.Dispose();
    }

    private void Run(double seconds) => Seconds(seconds);

    [Fact]
    public void Counting_from_0_to_100_shows_each_tenth_and_ends_on_the_target()
    {
        _counter.SetDestNumber(0, 100, 1, false, false);
        var shown = new List<string> { _text.text };
        // The limit of 80 frames makes a counter that never stops fail the test instead of hanging
        // it.
        for (var i = 0; i < 80 && _counter.GetIsRunning(); i++)
        {
            Frames(1);
            // Records changes only, since most frames fall inside a step.
            if (shown[^1] != _text.text) shown.Add(_text.text);
        }
        Assert.Equal(["0", "10", "20", "30", "40", "50", "60", "70", "80", "90", "100"], shown);
        Assert.False(_counter.GetIsRunning());
    }

    [Fact]
    public void A_target_within_a_hundredth_does_not_run()
    {
        _counter.SetShowMode(1);
        _counter.SetEffectiveFloat(0, false);
        // The distance is 0.005, too small to animate, so no run starts.
        _counter.SetDestNumber(5, 5.005f, 1, false, false);
        Assert.False(_counter.GetIsRunning());
        Assert.Equal("5", _text.text);
    }

    /// <summary>
    /// Extra digits are cut, not rounded: 3.149 gives 3.14. The floats for 2.3 and 4.35 lie
    /// slightly below those values, so a plain cut would give 2.29 and 4.34; the results must not
    /// show that. Forcing pads with zeros to the wanted length, and zero decimals leave the number
    /// as it is.
    /// </summary>
    [Theory]
    [InlineData(2, true, 3.14159f, "3.14")]
    [InlineData(2, false, 3.149f, "3.14")]
    [InlineData(2, false, 2.5f, "2.5")]
    [InlineData(2, false, 2.3f, "2.3")]
    [InlineData(2, false, 4.35f, "4.35")]
    [InlineData(8, true, 1.5f, "1.50000000")]
    [InlineData(0, true, 7.25f, "7.25")]
    public void Float_formats(int decimals, bool force, float value, string expected)
    {
        _counter.SetShowMode(1);
        _counter.SetEffectiveFloat(decimals, force);
        Assert.Equal(expected, _counter.Format(value));
    }

    [Fact]
    public void A_comma_culture_writes_its_own_decimal_separator()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        _counter.SetShowMode(1);
        _counter.SetEffectiveFloat(2, true);
        Assert.Equal("3,14", _counter.Format(3.14159f));
        _counter.SetEffectiveFloat(2, false);
        Assert.Equal("2,3", _counter.Format(2.3f));
    }

    [Fact]
    public void A_long_frame_consumes_whole_steps_and_carries_the_rest()
    {
        // Raises the cap on frame time so that the 0.35 s frame is counted in full: three steps
        // reach 30 and 0.05 s stay over.
        Time.maximumDeltaTime = 1f;
        _counter.SetDestNumber(0, 100, 1, false, false);
        Clock.Advance(0.35);
        Engine.Step();
        Assert.Equal("30", _text.text);
        Clock.Advance(0.04);   // 0.05 carried + 0.04: not yet a step
        Engine.Step();
        Assert.Equal("30", _text.text);
        Clock.Advance(0.02);   // + 0.02: past it
        Engine.Step();
        Assert.Equal("40", _text.text);
    }

    [Fact]
    public void Restarting_uses_the_shown_value_or_jumps_to_the_old_target()
    {
        _counter.SetDestNumber(0, 100, 1, false, false);
        Run(0.3125);
        Assert.Equal("30", _text.text);
        // With the last argument true the run starts from the 30 on show, and the 0 passed as
        // start is ignored.
        _counter.SetDestNumber(0, 50, 1, false, true);
        Assert.Equal("30", _text.text);
        Assert.Equal(30, _counter.start_number, 3);

        _counter.SetDestNumber(0, 40, 1, false, false);
        Run(0.1);
        // With the fourth argument true the interrupted run jumps to its target of 40, which
        // becomes the new start.
        _counter.SetDestNumber(0, 50, 1, true, false);
        Assert.Equal("40", _text.text);
        Assert.Equal(40, _counter.start_number);
    }

    /// <summary>
    /// NaN needs a case of its own because every ordered comparison with it is false, so a check
    /// for values of zero or below would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_bad_interval_is_refused_and_the_animation_still_ends(float bad)
    {
        _counter.SetInterval(bad);
        _counter.SetDestNumber(0, 10, 0.5f, false, false);
        // Slightly longer than the half second of the run, so it must have ended with the interval
        // used before the refused one.
        Run(0.6);
        Assert.False(_counter.GetIsRunning());
        Assert.Equal("10", _text.text);
    }
}
