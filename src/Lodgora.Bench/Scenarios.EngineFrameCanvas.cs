using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Bench;

public static partial class Scenarios
{
    /// <summary>Moves the pointer across a 100-element canvas every frame and builds the draw list, as the window does.</summary>
    private sealed class PointerSweeper : Component
    {
        private int _frame;

        protected override void Update()
        {
            _frame++;
            var ui = World.Ui;
            ui.PointerMove(new Vector2(_frame * 7 % 540, _frame * 13 % 960));
            ui.BuildDrawList();
        }
    }

    /// <summary>The canvas part of the engine frame scenario.</summary>
    private static void AddCanvas()
    {
        var canvas = UiKit.ScreenCanvas("BenchCanvas");
        for (int i = 0; i < 50; i++)
        {
            var pos = new Vector2(-400 + (i % 10) * 90, -800 + (i / 10) * 300);
            var img = UiKit.Image(canvas.Transform, $"img{i}", new Vector2(80, 80), pos, new Color(0.9f, 0.6f, 0.2f));
            UiKit.Button(img.Transform, $"btn{i}", new Vector2(60, 40), default, "OK");
        }
        new GameObject("Sweeper").AddComponent<PointerSweeper>();
    }
}
