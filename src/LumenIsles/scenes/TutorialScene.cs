using LumenIsles.Platform;

namespace LumenIsles.Scenes;

public static class TutorialScene
{
    public static void Build() { new GameObject("Tutorial"); }
}
