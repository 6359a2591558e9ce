namespace Bonebrew.Engine.Tweens.Values;

internal sealed class FloatOps : TweenValueOps<float>
{
    // Written as a weighted sum so that t = 1 gives exactly b.
    public override float Lerp(float a, float b, float t) => (a * (1f - t)) + (b * t);

    public override float Add(float a, float offset) => a + offset;

    public override float Difference(float a, float b) => b - a;

    public override float Repeat(float offset, long times) => (float)(offset * (double)times);

    public override float Distance(float a, float b) => MathF.Abs(b - a);
}
