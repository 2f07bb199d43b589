using LumenIsles.Onboarding;

namespace LumenIsles.Tests.Onboarding;

/// <summary>What tests of the things that wait for a guide need: a level that has one, and a player who reads it through.</summary>
internal static class Guides
{
    /// <summary>A level whose guide shows on a first visit: open any board under this number to have one.</summary>
    public const int GUIDED_LEVEL = 4;

    /// <summary>Presses on through every step of the guide that shows, as the continue button does, until it has finished.</summary>
    public static void ReadThrough(GuideSystem guides)
    {
        while (guides.isGuideShowing) guides.NextGuideStep();
    }
}
