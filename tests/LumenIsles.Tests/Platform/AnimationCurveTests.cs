/*
 * Evaluates several kinds of curve at sample times and compares the results to five decimals; each
 * sample names a kind, which Make turns into a curve.
 */
using LumenIsles.Platform;

namespace LumenIsles.Tests.Platform;

public class AnimationCurveTests
{
    /// <summary>
    /// Times beyond the ends hold the end value, so linear at -1 gives 0. Ease follows 3t² - 2t³:
    /// at 0.25 that is 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    public static TheoryData<string, float, float> Samples => new()
    {
        { "linear", -1f, 0f },
        { "linear", 0.25f, 0.25f },
        { "linear", 0.5f, 0.5f },
        { "linear", 2f, 1f },
        { "ease", 0f, 0f },
        { "ease", 0.25f, 0.15625f },
        { "ease", 0.5f, 0.5f },
        { "ease", 1f, 1f },
        { "keys", 1.5f, 3f },
        { "keys", 3f, 1f },
        { "keys", 9f, 1f },
        { "constant", 100f, 0.5f },
        { "empty", 0.3f, 0f },
    };

    /// <summary>
    /// An unknown name falls through to the curve without keys, just as "empty" does.
    /// </summary>
    private static AnimationCurve Make(string kind) => kind switch
    {
        "linear" => AnimationCurve.Linear(0f, 0f, 1f, 1f),
        "ease" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
        // Keys given out of order; straight segments from (1, 2) to (2, 4) and on to (3, 1).
        "keys" => new AnimationCurve(new Keyframe(3f, 1f, -3f, -3f), new Keyframe(1f, 2f, 2f, 2f), new Keyframe(2f, 4f, 2f, -3f)),
        "constant" => AnimationCurve.Constant(0.5f),
        _ => new AnimationCurve(),
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void A_curve_passes_through_its_keys_follows_their_slopes_and_holds_its_ends(string kind, float time, float value) =>
        Assert.Equal(value, Make(kind).Evaluate(time), 5);
}
