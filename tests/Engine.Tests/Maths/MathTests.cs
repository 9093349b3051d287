/*
 * Fixes the numeric conventions of the engine's maths, colour and rectangle helpers. The cases sit
 * on the edges where implementations tend to differ: halves, reversed or empty ranges, negative
 * input, short colour codes and shared borders. Results with rounding error are compared to a
 * number of decimals or through Vector4Comparer.
 */
using System.Numerics;
using CatCup.Engine;

namespace CatCup.Engine.Tests.Maths;

public class MathTests
{
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    public void RoundToInt_rounds_halves_to_even(float value, int expected) => Assert.Equal(expected, MathfEx.RoundToInt(value));

    /// <summary>
    /// A reversed range works, as (2.5 - 10) / (0 - 10) = 0.75. When both ends are equal the
    /// division would be 0 / 0, so the result has to be 0 instead.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, 15f, 1f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(3f, 3f, 3f, 0f)]
    public void InverseLerp_is_clamped_and_safe_on_an_empty_range(float a, float b, float v, float expected) =>
        Assert.Equal(expected, MathfEx.InverseLerp(a, b, v), 5);

    /// <summary>
    /// PingPong with length 2 repeats every 4: 5.5 wraps to 1.5 on the way up, -0.5 wraps to 3.5
    /// and comes back as 4 - 3.5 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-0.5f, 2f, 0.5f)]
    [InlineData(3f, 2f, 1f)]
    public void Repeat_and_PingPong_wrap(float t, float length, float expectedPingPong)
    {
        Assert.InRange(MathfEx.Repeat(t, length), 0f, length);
        Assert.Equal(expectedPingPong, MathfEx.PingPong(t, length), 4);
    }

    [Fact]
    public void SmoothDamp_reaches_the_target_without_overshoot()
    {
        var value = 0f;
        // SmoothDamp reads and updates this on each call, so it has to live outside the loop.
        var velocity = 0f;
        for (var i = 0; i < 300; i++)
        {
            value = MathfEx.SmoothDamp(value, 10f, ref velocity, 0.3f, 1f / 60f);
            Assert.True(value <= 10f);
        }

        Assert.Equal(10f, value, 2);
        Assert.Equal(3f, MathfEx.MoveTowards(0f, 10f, 3f));
        Assert.Equal(10f, MathfEx.MoveTowards(9f, 10f, 3f));
    }

    /// <summary>
    /// The hash sign is optional, three digits stand for doubled ones, and a missing alpha means
    /// opaque. The alpha 80 is 128 / 255, about 0.50196.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("#00FF0080", 0f, 1f, 0f, 0.50196f)]
    [InlineData("0000ff", 0f, 0f, 1f, 1f)]
    [InlineData("#fff", 1f, 1f, 1f, 1f)]
    public void Html_colours_parse(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHtmlString(text, out var c));
        Assert.Equal(new Vector4(r, g, b, a), new Vector4(c.r, c.g, c.b, c.a), new Vector4Comparer());
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GGHHII")]
    public void Unreadable_colours_fail_to_parse_and_FromHex_falls_back_to_white(string text)
    {
        Assert.False(Color.TryParseHtmlString(text, out _));
        Assert.Equal(Color.white, Color.FromHex(text));
    }

    [Fact]
    public void Rect_contains_its_min_edge_but_not_its_max_edge()
    {
        var r = new Rect(0f, 0f, 10f, 5f);
        Assert.True(r.Contains(new Vector2(0f, 0f)));
        Assert.True(r.Contains(new Vector2(9.9f, 4.9f)));
        // The y of 2 lies well inside, so the x on the far edge alone decides the result.
        Assert.False(r.Contains(new Vector2(10f, 2f)));
        Assert.Equal(Color.Lerp(Color.black, Color.white, 0.5f), new Color(0.5f, 0.5f, 0.5f, 1f));
    }

    private sealed class Vector4Comparer : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 x, Vector4 y) => Vector4.Distance(x, y) < 1e-4f;

        /// <summary>
        /// Equality has a tolerance, so two vectors that count as equal could hash differently; a
        /// constant keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector4 obj) => 0;
    }
}
