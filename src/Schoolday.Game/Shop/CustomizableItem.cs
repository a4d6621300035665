using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.UI;
using Schoolday.Game.Flow;
using Schoolday.Game.Util;

namespace Schoolday.Game.Shop;

/// <summary>
/// One wearable item of the player: a child of its category's container, worn while its object is
/// active. It remembers whether it is owned ("Purchased " + category + object name) and which item
/// of its category is worn ("Equip " + category), previews itself from its shop button, sells
/// itself after a confirmation and sets the body's blend shape when it is put on.
/// </summary>
public sealed class CustomizableItem : Behaviour
{
    /// <summary>Worn when nothing is saved for the category; always owned.</summary>
    public bool Default;

    /// <summary>Owned from the start at no cost.</summary>
    public bool DefaultPurchased;

    public int Cost = 100;

    /// <summary>The icon of the item's button; without one the button keeps the template's.</summary>
    public Sprite? ItemImage;

    public CustomizableThings ItemType = CustomizableThings.Hair;

    /// <summary>The body whose first blend shape takes <see cref="Weight"/> whenever the item is put on.</summary>
    public BodyMeshRenderer? MainBody;

    public float Weight;

    /// <summary>The item's button in its category list (made by the shop).</summary>
    public Button? itemButtons;

    public CustomizationManager? Cmanager;
    public UIManager? UiManager;
    public SaveManager? saveManager;

    private readonly Action _equipRefresh;
    private readonly Action _confirm;
    private readonly Action _purchase;

    public CustomizableItem()
    {
        _equipRefresh = () => Equip(true);
        _confirm = Confirm;
        _purchase = Purchased;
    }

    /// <summary>Worn now.</summary>
    public bool isEquip { get; private set; }

    /// <summary>Owned.</summary>
    public bool isPurchased { get; private set; }

    /// <summary>The saved ownership key: "Purchased " + category + object name.</summary>
    public string PurchaseKey => "Purchased " + ItemType.ToString() + Name;

    /// <summary>The saved key of the category's worn item: "Equip " + category.</summary>
    public string EquipKey => "Equip " + ItemType.ToString();

    public void Init()
    {
        Cmanager = CustomizationManager.Instance;
        UiManager = UIManager.Instance;
        saveManager = SaveManager.Instance;
    }

    /// <summary>Default and free items are owned (at no cost); any other as saved.</summary>
    public void CheckPurchased()
    {
        if (Default || DefaultPurchased) Purchased();
        else isPurchased = World.Prefs.GetInt(PurchaseKey) == 1;
    }

    /// <summary>Wears the saved item of the category, or the default one when nothing is saved.</summary>
    public void CheckEquip()
    {
        bool saved = World.Prefs.HasKey(EquipKey);
        if (!saved)
        {
            if (Default) Equip(false);
            return;
        }
        if (World.Prefs.GetInt(EquipKey) == Position()) Equip(false);
        else isEquip = false;
    }

    /// <summary>The button's click: wears the item as a preview and sets the action button up for it.</summary>
    public void Show()
    {
        var manager = Cmanager!;
        var container = Transform.Parent;
        if (container is not null)
        {
            for (int i = 0; i < container.ChildCount; i++)
            {
                var sibling = container.GetChild(i).SceneObject;
                sibling.SetActive(false);
                if (sibling.GetComponent<CustomizableItem>()?.itemButtons is { } button) button.interactable = true;
            }
        }
        if (itemButtons is not null) itemButtons.interactable = false;
        SceneObject.SetActive(true);

        var action = manager.ShopActionButton;
        action.SceneObject.SetActive(true);
        action.onClick.RemoveAllListeners();
        if (isPurchased && isEquip)
        {
            action.interactable = false;
            manager.SetAction(Color.White, GameText.Equipped);
            UiManager!.Pricetxt.Show(GameText.Marked(GameText.Owned));
            return;
        }
        action.interactable = true;
        if (isPurchased)
        {
            manager.SetAction(Color.White, GameText.Equip);
            action.onClick.AddListener(_equipRefresh);
            UiManager!.Pricetxt.Show(GameText.Marked(GameText.Owned));
        }
        else
        {
            manager.SetAction(Color.Red, GameText.Buy);
            action.onClick.AddListener(_confirm);
            UiManager!.Pricetxt.text = SaveManager.Money(Cost);
        }
        manager.Buff?.Play();
    }

    /// <summary>Buys the item (free for default and free items); run by the confirmation's button.</summary>
    public void Purchased()
    {
        if (!Default && !DefaultPurchased)
        {
            if (!saveManager!.HaveCash(Cost)) return;
            saveManager.Cash = -Cost;
        }
        World.Prefs.SetInt(PurchaseKey, 1);
        isPurchased = true;
        if (itemButtons is null) return;

        var manager = Cmanager!;
        itemButtons.Transform.SiblingIndex = 1;
        if (itemButtons.Transform.ChildCount > 0) itemButtons.Transform.GetChild(0).SceneObject.SetActive(false);
        CustomizationManager.ScrollToStart(itemButtons.Transform.Parent);
        manager.SetAction(Color.White, GameText.Equip);
        manager.ShopActionButton.onClick.RemoveAllListeners();
        manager.ShopActionButton.onClick.AddListener(_equipRefresh);
        UiManager!.Pricetxt.Show(GameText.Marked(GameText.Owned));
        if (!Default) Analytics.Write(World.Log, Name + " Item Purchased");
        if (ItemType == CustomizableThings.Hair) Equip(true);
    }

    /// <summary>Wears the item and saves it as the category's worn one; with <paramref name="Refresh"/> the open list is redrawn.</summary>
    public void Equip(bool Refresh)
    {
        World.Prefs.SetInt(EquipKey, Position());
        var container = Transform.Parent;
        if (container is not null)
        {
            for (int i = 0; i < container.ChildCount; i++)
            {
                var sibling = container.GetChild(i).SceneObject;
                if (sibling.GetComponent<CustomizableItem>() is { } item) item.isEquip = false;
                sibling.SetActive(false);
            }
        }
        SceneObject.SetActive(true);
        isEquip = true;
        // A new hair style replaces the bought one: that one has to be bought again.
        if (ItemType == CustomizableThings.Hair && container is not null)
        {
            for (int i = 0; i < container.ChildCount; i++)
            {
                if (container.GetChild(i).SceneObject.GetComponent<CustomizableItem>() is not { } other || other == this || other.Default) continue;
                World.Prefs.SetInt(other.PurchaseKey, 0);
                other.isPurchased = false;
            }
        }
        if (Refresh) Cmanager!.Cuztomization((int)ItemType, Cmanager.Purchasing);
    }

    protected override void OnEnable()
    {
        if (MainBody is { BlendShapeCount: > 0 } body) body.SetBlendShapeWeight(0, Weight);
    }

    private void Confirm() => UiManager!.Msg(GameText.Marked(GameText.AreYouSure), Color.White, alert: false, _purchase);

    /// <summary>The item's place among its siblings (0 without a container).</summary>
    private int Position()
    {
        var container = Transform.Parent;
        if (container is null) return 0;
        for (int i = 0; i < container.ChildCount; i++)
        {
            if (container.GetChild(i) == Transform) return i;
        }
        return 0;
    }
}
