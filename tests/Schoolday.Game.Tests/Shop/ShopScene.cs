using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.Scenes;
using Schoolday.Engine.Text;
using Schoolday.Engine.UI;
using Schoolday.Game.Flow;
using Schoolday.Game.Interaction;
using Schoolday.Game.Shop;
using Schoolday.Game.Tests.Interaction;

namespace Schoolday.Game.Tests.Shop;

/// <summary>
/// The interaction scene with a save manager, the message box and a clothes shop over four
/// categories of plain item objects, the real button and spacer templates, and a body whose blend
/// shape the items drive. Items are added by the test, then <see cref="Open"/> sets the shop up.
/// </summary>
internal sealed class ShopScene : IDisposable
{
    private static readonly ContentLibrary Content = new(GameWorld.ContentRoot);

    private readonly Transform[] _containers = new Transform[4];

    public ShopScene()
    {
        Scene = new InteractionScene();
        // The shipped words, so that the shop's buttons read as players read them.
        World.SetService(Strings.Load(GameWorld.ContentRoot, World.Log));
        var managers = World.FindByPath("Managers")!;
        Save = managers.AddComponent<SaveManager>();
        var hud = Scene.Hud;
        hud.AlertPanel = World.CreateObject("Alert", Scene.Canvas.Transform);
        hud.AlertPanel.SetActive(false);
        hud.AlertMsgText = Scene.Label("Message");
        hud.AlertPanelActionButton = Scene.Button("Confirm");
        hud.Pricetxt = Scene.Label("Price");
        hud.Init();

        Shop = managers.AddComponent<CustomizationManager>();
        Shop.HeadingText = Scene.Label("Heading");
        Shop.ShopActionButton = Scene.Button("Action");
        Scene.Label("Word").Transform.SetParent(Shop.ShopActionButton.Transform);
        Shop.ButtonPrefab = Content.Load<Prefab>("prefabs/ShopItemButton.yaml");
        Shop.SpacePrefab = Content.Load<Prefab>("prefabs/ShopSpacer.yaml");
        Shop.CustomizePanel = World.CreateObject("Panel", Scene.Canvas.Transform);
        Shop.CustomizePanel.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        Shop.CustomizePanel.SetActive(false);

        var clothes = World.CreateObject("Clothes");
        Shop.Bodyparts = new Customizable[4];
        for (int part = 0; part < 4; part++)
        {
            var name = ((CustomizableThings)part).ToString();
            _containers[part] = World.CreateObject(name, clothes.Transform).Transform;
            var focus = World.CreateObject(name + "View", clothes.Transform).Transform;
            focus.Position = new Vector3(0f, part * 0.3f, 0f);
            Shop.Bodyparts[part] = new Customizable { CustomizableName = name + "s", FocusPoint = focus, ItemsContainers = _containers[part], ScrollContianers = List(name) };
        }

        var mesh = Mesh.Box();
        mesh.AddBlendShape("Slim", new Vector3[mesh.Vertices.Length]);
        Body = World.CreateObject("Body").AddComponent<BodyMeshRenderer>();
        Body.Mesh = mesh;
    }

    public InteractionScene Scene { get; }
    public World World => Scene.World;
    public SaveManager Save { get; }
    public CustomizationManager Shop { get; }
    public BodyMeshRenderer Body { get; }
    public UIManager Hud => Scene.Hud;

    /// <summary>Adds an item object (inactive unless it is the default) to a category.</summary>
    public CustomizableItem Item(CustomizableThings category, string name, bool isDefault = false, int cost = 100, bool free = false, float weight = 0f)
    {
        var obj = World.CreateObject(name, _containers[(int)category]);
        var item = obj.AddComponent<CustomizableItem>();
        (item.ItemType, item.Default, item.Cost, item.DefaultPurchased, item.Weight) = (category, isDefault, cost, free, weight);
        item.MainBody = Body;
        obj.SetActive(isDefault);
        return item;
    }

    /// <summary>Sets the shop up (the level's start) and lays the screen out.</summary>
    public void Start()
    {
        Shop.Init();
        Scene.Frames(2);
    }

    public void Open(CustomizableThings category, bool ownedOnly = false)
    {
        Shop.Cuztomization((int)category, ownedOnly);
        Scene.Frames(2);
    }

    public void Click(Button button) => Scene.Click(button);

    /// <summary>Presses an item's button, the action button, then the confirmation's button.</summary>
    public void Buy(CustomizableItem item)
    {
        Click(item.itemButtons!);
        Click(Shop.ShopActionButton);
        Assert.Equal("Are You Sure..??", Hud.AlertMsgText.text);
        Click(Hud.AlertPanelActionButton);
        // A list redrawn by the purchase is laid out in the next frame.
        Scene.Frames(1);
    }

    public string ActionWord => Shop.ShopActionButton.GetComponentInChildren<TextLabel>()!.text;

    public Color ActionTint => Shop.ShopActionButton.GetComponent<Image>()!.color;

    /// <summary>The names of the shown children of a category's list, in order (spacers included).</summary>
    public List<string> Listed(CustomizableThings category)
    {
        var content = Shop.Bodyparts[(int)category].ScrollContianers!.content!.Transform;
        return Enumerable.Range(0, content.ChildCount).Select(content.GetChild)
            .Where(t => t.SceneObject.ActiveSelf).Select(t => t.SceneObject.Name).ToList();
    }

    public static bool Badged(CustomizableItem item) => item.itemButtons!.Transform.GetChild(0).SceneObject.ActiveSelf;

    private ScrollView List(string name)
    {
        var view = World.CreateObject(name + "List", Shop.CustomizePanel.Transform);
        view.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300f, 500f), new Vector2(960f, 170f));
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollView>();
        var content = World.CreateObject("Content", view.Transform).AddComponent<RectTransform>();
        content.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0f, 170f));
        scroll.content = content;
        return scroll;
    }

    public void Dispose() => Scene.Dispose();
}
