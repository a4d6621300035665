/*
 * Runs canvas and immediate-mode UI through the real window and checks the pictures by single
 * pixels or by counts of bright ones. The click test feeds a ScriptedInput and draws one frame
 * after each pointer step, since the UI sees the pointer's state frame by frame. The text tests
 * count bright pixels over a dark background, as a stand-alone measure of how much lettering was
 * drawn. BuildScene and Element lay out the widgets in pixels from the parent's corner.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.UI;
using Schoolday.Scripting;
using EngineColor = Schoolday.Engine.Core.Color;
using Transform = Schoolday.Engine.Core.Transform;
using UiImage = Schoolday.Engine.UI.Image;

namespace Schoolday.Desktop.Tests.UI;

[Collection(WindowCollection.Name)]
public sealed class UiPainterWindowTests(WindowFixture fixture)
{
    /// <summary>
    /// Every channel stays below 0.25, well under the limits for counting ink, so the background
    /// never counts as lettering.
    /// </summary>
    private static readonly EngineColor Background = EngineColor.FromBytes(20, 30, 60);

    [WindowFact]
    public void A_button_clicked_by_the_mouse_runs_its_hook_and_shows_its_pressed_tint()
    {
        using var world = fixture.NewWorld();
        var mouse = new ScriptedInput();
        world.InputSource = mouse;
        world.CreateObject("Camera").AddComponent<Camera>().BackgroundColor = Background;

        var (button, centre) = BuildScene(world);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // Outside the panel, which starts at (40, 40), so the button shows its normal tint.
        mouse.PointerMove(new Vector2(5, 5));
        var normal = Shoot(world, "ui-normal");
        AssertPixel(Background, normal, new Vector2(2, 2));
        AssertPixel(EngineColor.White, normal, centre);

        mouse.PointerDown(centre);
        var pressed = Shoot(world, "ui-widgets");
        // The white button times a pressed tint of 0.6 gives 153. The click count must still be 0,
        // because a click runs on release.
        AssertPixel(EngineColor.FromBytes(153, 153, 153), pressed, centre);
        Assert.Equal(0, clicks);

        mouse.PointerUp();
        var released = Shoot(world, "ui-released");
        Assert.Equal(1, clicks);
        // The pointer still rests on the button after the release, so it shows 245 and not the
        // plain white of the first picture.
        AssertPixel(EngineColor.FromBytes(245, 245, 245), released, centre);
    }

    [WindowFact]
    public void The_players_text_size_draws_every_label_that_much_larger_in_the_same_box()
    {
        using var world = fixture.NewWorld();
        world.CreateObject("Camera").AddComponent<Camera>().BackgroundColor = Background;
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var box = Element(world, "Label", canvas.Transform, new(40, 40), new(600, 200), image: false);
        var label = box.SceneObject.AddComponent<TextLabel>();
        label.text = "Brush";
        label.fontSize = 40;
        label.color = EngineColor.White;

        int normal = Inked(Shoot(world, "text-normal"));
        // Set on the UI system and not on the label, whose fontSize stays 40 while its letters are
        // drawn as if it were 60.
        world.GetSystem<UiSystem>().TextScale = 1.5f;
        int large = Inked(Shoot(world, "text-large"));

        // Ink grows with the area of the letters: 1.5 × 1.5.
        Assert.InRange(large / (float)normal, 1.8f, 2.8f);
        // Only the letters grow; the layout box must keep its size.
        Assert.Equal(new Vector2(600, 200), box.sizeDelta);

        static int Inked(Texture shot) => Pixels.Find(shot, c => c.R > 0.5f && c.G > 0.5f && c.B > 0.5f).Count;
    }

    [WindowFact]
    public void A_toast_is_drawn_in_the_games_font_which_has_every_character_of_the_tables()
    {
        // Each call has a world of its own, so one toast can't show up in the other's count.
        int Inked(string text)
        {
            using var world = fixture.NewWorld();
            world.CreateObject("Camera").AddComponent<Camera>().BackgroundColor = Background;
            world.GetSystem<Engine.Platform.ToastNotifier>().Show(text);
            // Past the fade-in, the toast stands at full strength.
            return Pixels.Find(fixture.Shoot(world, "toast", frames: 30), c => c.R > 0.7f && c.G > 0.7f && c.B > 0.7f).Count;
        }

        // "Cargando vídeo…": the built-in font has no ellipsis and would draw a question mark.
        int questions = Inked("Cargando vídeo?");
        // Shows that the toast was drawn at all. The two texts differ only in their last
        // character, so equal counts would mean that the ellipsis came out as a question mark.
        Assert.True(questions > 0);
        Assert.NotEqual(questions, Inked("Cargando vídeo…"));
    }

    // One frame with the current input, then the picture of it.
    private Texture Shoot(World world, string name) => fixture.Shoot(world, name, frames: 1);

    /// <summary>
    /// The tolerance of 0.02 is about 5 steps of 255, narrow enough to tell the tint of 245 from
    /// white at 255. Alpha is not compared.
    /// </summary>
    private static void AssertPixel(EngineColor expected, Texture picture, Vector2 at)
    {
        var actual = picture.GetPixel((int)at.X, (int)at.Y);
        Assert.True(MathF.Abs(expected.R - actual.R) < 0.02f && MathF.Abs(expected.G - actual.G) < 0.02f
            && MathF.Abs(expected.B - actual.B) < 0.02f, $"expected {expected} at {at}, got {actual}");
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
        // The label covers the whole button, so the click works only if the text lets the pointer
        // through to the button below.
        var label = Element(world, "Label", buttonRect.Transform, new(0, 0), new(240, 90), image: false);
        var text = label.SceneObject.AddComponent<TextLabel>();
        text.text = "Play";
        text.alignment = TextAlignment.MiddleCenter;
        text.fontSize = 30;

        // The handle, at 36, is larger than the bar's height of 30.
        var bar = Element(world, "Bar", panel.Transform, new(20, 240), new(400, 30));
        bar.SceneObject.GetComponent<UiImage>()!.color = new EngineColor(0.3f, 0.3f, 0.35f);
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.maxValue = 9f;
        slider.value = 6f;
        slider.handleSize = 36f;

        var badge = Element(world, "Badge", panel.Transform, new(460, 100), new(110, 110));
        // A radius of 55 is half the side of 110, so the badge is a full circle.
        badge.SceneObject.GetComponent<UiImage>()!.sprite = Sprite.RoundedRectangle(55f);
        badge.SceneObject.GetComponent<UiImage>()!.color = EngineColor.Yellow;

        var faded = Element(world, "Faded", panel.Transform, new(20, 300), new(560, 80));
        // The group's alpha applies to the red image on the same object, so the panel shows
        // through it.
        faded.SceneObject.AddComponent<UIGroup>().alpha = 0.4f;
        faded.SceneObject.GetComponent<UiImage>()!.color = EngineColor.Red;

        world.CreateObject("Fps").AddComponent<GuiLabelSource>();

        // The click point: lower middle of the button, clear of its label's letters.
        return (button, new Vector2(40 + 20 + 120, 40 + 100 + 82));
    }

    /// <summary>
    /// Makes a child object with a rectangle of the given place and size. The image is added unless
    /// the caller declines it; those who then fetch UiImage with a null-forgiving operator rely on
    /// that default.
    /// </summary>
    private static RectTransform Element(World world, string name, Transform parent, Vector2 position, Vector2 size, bool image = true)
    {
        var obj = world.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, position, size);
        if (image) obj.AddComponent<UiImage>();
        return rect;
    }

    private sealed class GuiLabelSource : Behaviour
    {
        protected override void OnGui(ImmediateGui gui)
        {
            // Sizes are percentages of the screen height, multiplied before the integer division
            // so that they don't drop to zero: a height of 720 gives a box 14 high and text of
            // size 28. The label starts in the top left corner, where the click test expects plain
            // background at (2, 2), so its letters must leave that pixel clear.
            int h = World.Screen.Height;
            gui.Label(0, 0, World.Screen.Width, 2 * h / 100, "16.7 ms (60 fps)", 4 * h / 100, EngineColor.White);
        }
    }
}
