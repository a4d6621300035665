using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.Scenes;
using Schoolday.Engine.UI;
using Schoolday.Game.Interaction;
using Schoolday.Game.Players;
using Schoolday.Game.Util;

namespace Schoolday.Game.Shop;

/// <summary>
/// The clothes shop: one panel with a list of item buttons per category, opened on one category
/// in shop mode (everything, the unowned items marked) or owned-items mode (only what the player
/// owns). Pressing an item previews it on the player; the shared action button buys, equips or
/// shows that it is worn; closing puts the saved clothes back and gives the camera back.
/// </summary>
public sealed class CustomizationManager : Manager<CustomizationManager>
{
    /// <summary>Far past the start of any list: the list then shows from its first button.</summary>
    private static readonly Vector2 ListStart = new(50000f, 0f);

    /// <summary>The mode of the last opening: true is owned-items mode.</summary>
    public bool Purchasing;

    public TextLabel HeadingText = null!;
    public SceneObject CustomizePanel = null!;

    /// <summary>Plays when an item not worn yet is previewed.</summary>
    public ParticleEffect? Buff;

    /// <summary>Placed before the first and after the last button of each list.</summary>
    public Prefab SpacePrefab = null!;

    /// <summary>The item button; its first child is the not-owned badge.</summary>
    public Prefab ButtonPrefab = null!;

    /// <summary>"Buy", "Equip" or "Equiped": its image is tinted and its child label carries the word.</summary>
    public Button ShopActionButton = null!;

    /// <summary>Triggers whose mode follows each opening (the panel's category tabs).</summary>
    public CustomizationTrigger[] DefaultTriggers = [];

    /// <summary>The categories, indexed by <see cref="CustomizableThings"/>.</summary>
    public Customizable[] Bodyparts = [];

    public CameraManager? cameramanager;

    private List<CustomizableItem>[] _items = [];
    private bool _initialised;

    /// <summary>Level start: ownership and worn items from the saves, then the button lists. Runs once.</summary>
    public void Init()
    {
        if (_initialised)
        {
            World.Log.Warning($"CustomizationManager on '{SceneObject.Path}' is set up already; Init runs once");
            return;
        }
        _initialised = true;
        cameramanager = CameraManager.HasLiveInstance ? CameraManager.Instance : null;
        _items = new List<CustomizableItem>[Bodyparts.Length];
        for (int part = 0; part < Bodyparts.Length; part++)
        {
            var items = _items[part] = ItemsOf(Bodyparts[part]);
            foreach (var item in items)
            {
                item.Init();
                item.CheckPurchased();
                item.CheckEquip();
            }
        }
        for (int part = 0; part < Bodyparts.Length; part++) MakeButtons(Bodyparts[part], _items[part]);
    }

    /// <summary>Opens the panel on category <paramref name="BodyPart"/>, in owned-items mode when <paramref name="purchased"/>.</summary>
    public void Cuztomization(int BodyPart, bool purchased)
    {
        if ((uint)BodyPart >= (uint)Bodyparts.Length)
        {
            World.Log.Error($"The shop has no body part {BodyPart} (it has {Bodyparts.Length})");
            return;
        }
        Purchasing = purchased;
        CustomizePanel.SetActive(true);
        ShopActionButton.SceneObject.SetActive(false);
        for (int i = 0; i < DefaultTriggers.Length; i++) DefaultTriggers[i].Purchased = purchased;
        for (int part = 0; part < Bodyparts.Length; part++)
        {
            Bodyparts[part].ScrollContianers?.SceneObject.SetActive(false);
            foreach (var item in ItemsAt(part))
            {
                var button = item.itemButtons;
                if (button is null) continue;
                if (purchased && !item.isPurchased)
                {
                    button.SceneObject.SetActive(false);
                    continue;
                }
                if (!purchased && button.Transform.ChildCount > 0) button.Transform.GetChild(0).SceneObject.SetActive(!item.isPurchased);
                if (item.isEquip)
                {
                    item.Show();
                    button.Transform.SiblingIndex = 1;
                }
                button.SceneObject.SetActive(true);
            }
        }
        var chosen = Bodyparts[BodyPart];
        cameramanager?.FocusThis(true, chosen.FocusPoint!, 5f, 3f);
        if (chosen.ScrollContianers is { } list)
        {
            list.SceneObject.SetActive(true);
            if (list.content is not null) list.content.anchoredPosition = ListStart;
        }
        HeadingText.text = GameText.ShopCategory(World, chosen.CustomizableName);
        chosen.OnSelectEvent.Invoke();
    }

    /// <summary>Closes the panel: previews give way to the saved clothes and the camera goes back to the player.</summary>
    public void StopCustomization()
    {
        foreach (var items in _items)
        {
            foreach (var item in items) item.CheckEquip();
        }
        CustomizePanel.SetActive(false);
        cameramanager?.FocusThis(false, null);
    }

    /// <summary>Tints the action button and writes its word (a string id).</summary>
    internal void SetAction(Color tint, string word)
    {
        if (ShopActionButton.GetComponent<Image>() is { } image) image.color = tint;
        if (ShopActionButton.SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true) is { } label) label.Show(GameText.Marked(word));
    }

    /// <summary>Shows a list from its first button.</summary>
    internal static void ScrollToStart(Transform? content)
    {
        if (content?.SceneObject.GetComponent<RectTransform>() is { } rect) rect.anchoredPosition = ListStart;
    }

    private IReadOnlyList<CustomizableItem> ItemsAt(int part) => part < _items.Length ? _items[part] : [];

    private List<CustomizableItem> ItemsOf(Customizable category)
    {
        var items = new List<CustomizableItem>();
        var container = category.ItemsContainers;
        if (container is null) return items;
        for (int i = 0; i < container.ChildCount; i++)
        {
            var child = container.GetChild(i).SceneObject;
            if (child.GetComponent<CustomizableItem>() is { } item) items.Add(item);
            else World.Log.Error($"'{child.Path}' in the shop's {category.CustomizableName} has no CustomizableItem: it is left out of the shop");
        }
        return items;
    }

    private void MakeButtons(Customizable category, List<CustomizableItem> items)
    {
        if (items.Count == 0 || category.ScrollContianers?.content is not { } content) return;
        Spacer(content.Transform, "SpacerFirst");
        foreach (var item in items)
        {
            var obj = ButtonPrefab.Instantiate(World, content.Transform);
            obj.Name = item.Name;
            var button = obj.GetComponent<Button>();
            if (button is null)
            {
                World.Log.Error($"The shop's button template '{ButtonPrefab.ContentPath}' has no Button");
                return;
            }
            category.itemButtons = button;
            item.itemButtons = button;
            if (item.ItemImage is not null && obj.GetComponent<Image>() is { } image) image.sprite = item.ItemImage;
            button.onClick.AddListener(item.Show);
        }
        Spacer(content.Transform, "SpacerLast");
    }

    private void Spacer(Transform content, string name) => SpacePrefab.Instantiate(World, content).Name = name;
}
