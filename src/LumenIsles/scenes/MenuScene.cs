using LumenIsles.Platform;

namespace LumenIsles.Scenes;

public static class MenuScene
{
    public static void Build() { new GameObject("Menu"); }
}
