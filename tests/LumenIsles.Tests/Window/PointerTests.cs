using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.Tests.Window;

/// <summary>The pointer as the game reads it in the real window: through the OS, bottom-left origin, y up.</summary>
[Collection(WindowCollection.Name)]
public sealed class PointerTests(WindowFixture window)
{
    [Fact]
    public void A_drag_reaches_the_game_as_a_press_a_held_path_and_a_release()
    {
        PointerLog? log = null;
        window.Run(s =>
        {
            s.Step();
            s.Drag(new Vector2(100f, 200f), new Vector2(300f, 700f));

            Assert.Equal(["down (100, 200)", "held (150, 325)", "held (200, 450)", "held (250, 575)", "held (300, 700)", "up (300, 700)"], log!.Events);
        }, () => log = new GameObject("Pointer").AddComponent<PointerLog>());
    }

    private sealed class PointerLog : Component
    {
        public List<string> Events { get; } = [];

        protected internal override void OnUpdate()
        {
            var input = Engine.Input;
            var p = input.MousePosition;
            string at = $"({p.X:0}, {p.Y:0})";
            if (input.MouseDown) Events.Add("down " + at);
            else if (input.MouseUp) Events.Add("up " + at);
            else if (input.MouseHeld) Events.Add("held " + at);
        }
    }
}
