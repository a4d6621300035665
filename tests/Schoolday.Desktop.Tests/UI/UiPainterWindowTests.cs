using System.Numerics;
using Raylib_cs;
using Schoolday.Desktop.UI;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.UI;
using EngineColor = Schoolday.Engine.Core.Color;
using MouseButton = Schoolday.Engine.Input.MouseButton;
using Transform = Schoolday.Engine.Core.Transform;
using UiImage = Schoolday.Engine.UI.Image;

namespace Schoolday.Desktop.Tests.UI;

public sealed class UiPainterWindowTests
{
    private static readonly Raylib_cs.Color Background = new(20, 30, 60, 255);
    private static readonly Raylib_cs.Color White = new(255, 255, 255, 255);

    [WindowFact]
    public void A_button_clicked_by_the_mouse_runs_its_hook_and_shows_its_pressed_tint()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "UI painter test");
        try
        {
            using var world = new World(new WorldOptions { Seed = 1, ContentRoot = ContentRoot() });
            world.Screen.Width = Raylib.GetScreenWidth();
            world.Screen.Height = Raylib.GetScreenHeight();
            var mouse = new Mouse();
            world.InputSource = mouse;
            using var presenter = new Presenter(new UiPainter(world.ContentRoot, world.Log));
            world.Presenter = presenter;

            var (button, centre) = BuildScene(world);
            int clicks = 0;
            button.onClick.AddListener(() => clicks++);

            mouse.Position = new Vector2(5, 5);
            world.RunFrame(1f / 60f);
            using (var normal = presenter.Capture(world))
            {
                Assert.Equal(Background, normal.Pixel(new Vector2(2, 2)));
                Assert.Equal(White, normal.Pixel(centre));
            }

            mouse.Position = centre;
            mouse.Held = true;
            world.RunFrame(1f / 60f);
            using (var pressed = presenter.Capture(world))
            {
                Assert.Equal(new Raylib_cs.Color(153, 153, 153, 255), pressed.Pixel(centre));
                Assert.Equal(0, clicks);
                // Keep a picture of the pressed frame for people to look at.
                var path = Path.Combine(AppContext.BaseDirectory, "ui-widgets.png");
                Assert.True(Raylib.ExportImage(pressed.Image, path));
            }

            mouse.Held = false;
            world.RunFrame(1f / 60f);
            Assert.Equal(1, clicks);
            using var released = presenter.Capture(world);
            Assert.Equal(new Raylib_cs.Color(245, 245, 245, 255), released.Pixel(centre));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>A panel with a button, a label, a progress bar, a rounded badge and an immediate-mode label.</summary>
    private static (Button Button, Vector2 Centre) BuildScene(World world)
    {
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        var panel = Element(world, "Panel", canvas.Transform, new(40, 40), new(600, 400));
        panel.SceneObject.GetComponent<UiImage>()!.color = new EngineColor(0.85f, 0.88f, 0.92f);

        var title = Element(world, "Title", panel.Transform, new(20, 16), new(560, 40), image: false);
        var titleText = title.SceneObject.AddComponent<TextLabel>();
        titleText.text = "Good morning! Time to brush your teeth before school.";
        titleText.fontSize = 26;
        titleText.font = "fonts/DejaVuSans-Bold.ttf";

        var buttonRect = Element(world, "Button", panel.Transform, new(20, 100), new(240, 90));
        var button = buttonRect.SceneObject.AddComponent<Button>();
        buttonRect.SceneObject.GetComponent<UiImage>()!.sprite = Sprite.RoundedRectangle(12f);
        var label = Element(world, "Label", buttonRect.Transform, new(0, 0), new(240, 90), image: false);
        var text = label.SceneObject.AddComponent<TextLabel>();
        text.text = "Play";
        text.alignment = TextAlignment.MiddleCenter;
        text.fontSize = 30;

        var bar = Element(world, "Bar", panel.Transform, new(20, 240), new(400, 30));
        bar.SceneObject.GetComponent<UiImage>()!.color = new EngineColor(0.3f, 0.3f, 0.35f);
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.maxValue = 9f;
        slider.value = 6f;
        slider.handleSize = 36f;

        var badge = Element(world, "Badge", panel.Transform, new(460, 100), new(110, 110));
        badge.SceneObject.GetComponent<UiImage>()!.sprite = Sprite.RoundedRectangle(55f);
        badge.SceneObject.GetComponent<UiImage>()!.color = EngineColor.Yellow;

        var faded = Element(world, "Faded", panel.Transform, new(20, 300), new(560, 80));
        faded.SceneObject.AddComponent<UIGroup>().alpha = 0.4f;
        faded.SceneObject.GetComponent<UiImage>()!.color = EngineColor.Red;

        world.CreateObject("Fps").AddComponent<GuiLabelSource>();

        // The click point: lower middle of the button, clear of its label's letters.
        return (button, new Vector2(40 + 20 + 120, 40 + 100 + 82));
    }

    private static RectTransform Element(World world, string name, Transform parent, Vector2 position, Vector2 size, bool image = true)
    {
        var obj = world.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, position, size);
        if (image) obj.AddComponent<UiImage>();
        return rect;
    }

    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(content, TextLabel.DefaultFont))) return content;
        }
        throw new InvalidOperationException("content/ with the fonts not found above the test folder");
    }

    private sealed class Mouse : IInputSource
    {
        public Vector2 Position;
        public bool Held;

        public void Poll(InputState input, World world)
        {
            input.SetMousePosition(Position);
            input.SetMouseButton(MouseButton.Left, Held);
        }
    }

    /// <summary>Draws each frame the way the window host does.</summary>
    private sealed class Presenter(UiPainter painter) : IFramePresenter, IDisposable
    {
        private bool _capture;
        private Raylib_cs.Image _captured;

        public void Present(World world)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Background);
            painter.Draw(world);
            if (_capture)
            {
                Rlgl.DrawRenderBatchActive();
                _captured = Raylib.LoadImageFromScreen();
                _capture = false;
            }
            Raylib.EndDrawing();
        }

        /// <summary>Draws the world's current state once more and returns the picture.</summary>
        public Capture Capture(World world)
        {
            _capture = true;
            Present(world);
            return new Capture(_captured);
        }

        public void Dispose() => painter.Dispose();
    }

    private sealed class Capture(Raylib_cs.Image image) : IDisposable
    {
        public Raylib_cs.Image Image => image;

        public Raylib_cs.Color Pixel(Vector2 at) => Raylib.GetImageColor(image, (int)at.X, (int)at.Y);

        public void Dispose() => Raylib.UnloadImage(image);
    }

    private sealed class GuiLabelSource : Behaviour
    {
        protected override void OnGui(ImmediateGui gui)
        {
            int h = World.Screen.Height;
            gui.Label(0, 0, World.Screen.Width, 2 * h / 100, "16.7 ms (60 fps)", 4 * h / 100, EngineColor.White);
        }
    }
}
