using Xunit;

namespace Rotorline.Game.Tests.Versus;

/// <summary>The HUD's arrow to the opponent: where it points, how much it shows and how big it is, by the opponent's place.</summary>
public class OpponentArrowTests
{
    [Theory]
    [InlineData(0f, 1f, 0f, 1f, 1.75f)]
    [InlineData(0f, 1f, 300f, 0.5f, 1.375f)]
    [InlineData(0f, 1f, 600f, 0f, 1f)]
    [InlineData(0f, 1f, 900f, 0f, 1f)]
    [InlineData(0f, 1f, -300f, 0.5f, 1.375f)]
    public void ItFadesAndShrinks_WithTheOpponentsDepth(float right, float up, float depth, float alpha, float scale)
    {
        var (_, a, s) = UIMainGame.IndicatorFor(right, up, depth, 600f);
        Assert.Equal(alpha, a, 3);
        Assert.Equal(scale, s, 3);
    }

    [Theory]
    [InlineData(0f, 100f, 50f, 0f)]     // ahead and above: up
    [InlineData(100f, 0f, 50f, -90f)]   // to the right: a quarter turn clockwise
    [InlineData(-100f, 0f, 50f, 90f)]   // to the left
    [InlineData(0f, 30f, -100f, 180f)]  // behind, even a little above: down, towards the player's back
    [InlineData(0f, 0f, -10f, 180f)]    // right behind
    public void ItPointsWhereTheOpponentIs_AndDownWhenItIsBehind(float right, float up, float depth, float angle)
    {
        var (a, _, _) = UIMainGame.IndicatorFor(right, up, depth, 600f);
        float turn = ((a - angle) % 360f + 540f) % 360f - 180f;
        Assert.InRange(turn, -0.01f, 0.01f);
    }
}
