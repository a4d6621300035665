/*
 * Plays through the clothes shop: which items start owned and worn, what a purchase costs and
 * stores, and what closing the panel puts back. xUnit builds a new instance of the class for each
 * test case, so each works on its own ShopScene, which Dispose tears down. A test registers its
 * items, seeds any stored purchases, calls Start, and then opens a category and clicks. Ownership
 * is stored per item under "Purchased " plus category and name, while "Equip " plus category holds
 * one number, the position of the worn item in order of registration, counted from 0.
 */
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Game.Shop;
using static Schoolday.Game.Shop.CustomizableThings;

namespace Schoolday.Game.Tests.Shop;

public sealed class ShopTests : IDisposable
{
    private readonly ShopScene _shop = new();

    /// <summary>
    /// Goes through the world's preferences at each read, so a value checked after a click is the
    /// one stored by then.
    /// </summary>
    private PreferencesView Prefs => new(_shop.World);

    [Fact]
    public void First_start_wears_every_default_owns_the_free_items_and_lists_the_worn_item_first()
    {
        var redTop = _shop.Item(Shirt, "RedTop");
        var blueTee = _shop.Item(Shirt, "BlueTee", isDefault: true);
        var gift = _shop.Item(Shirt, "GiftTee", free: true);
        var shortHair = _shop.Item(Hair, "Short", isDefault: true);
        var bun = _shop.Item(Hair, "Bun");
        var jeans = _shop.Item(Pant, "Jeans", isDefault: true);
        _shop.Start();

        Assert.All(new[] { blueTee, shortHair, jeans }, item => Assert.True(item.isEquip && item.SceneObject.ActiveSelf && item.isPurchased));
        // The "or" inside Assert.False demands that both are false: neither worn nor visible. The
        // gift is in this list because being free makes it owned, not worn.
        Assert.All(new[] { redTop, gift, bun }, item => Assert.False(item.isEquip || item.SceneObject.ActiveSelf));
        Assert.True(gift.isPurchased);
        Assert.False(redTop.isPurchased);
        Assert.Equal("Purchased ShirtRedTop", redTop.PurchaseKey);
        Assert.Equal(1, Prefs.Int("Purchased ShirtBlueTee"));
        // BlueTee was registered second, after RedTop, so its position is 1.
        Assert.Equal(1, Prefs.Int("Equip Shirt"));

        // The worn item's button comes first, right after the leading spacer; unowned items carry the badge.
        _shop.Open(Shirt);
        // Behind the worn BlueTee the others keep their order of registration, RedTop before
        // GiftTee.
        Assert.Equal(["SpacerFirst", "BlueTee", "RedTop", "GiftTee", "SpacerLast"], _shop.Listed(Shirt));
        Assert.Equal((true, false, false), (ShopScene.Badged(redTop), ShopScene.Badged(blueTee), ShopScene.Badged(gift)));
        Assert.Equal(("Shirts", "Equiped", "owned"), (_shop.Shop.HeadingText.text, _shop.ActionWord, _shop.Hud.Pricetxt.text));
        // Bodyparts is indexed by the category's enum value; opening one category shows its
        // container and leaves the other's hidden.
        Assert.True(_shop.Shop.Bodyparts[(int)Shirt].ScrollContianers!.SceneObject.ActiveSelf);
        Assert.False(_shop.Shop.Bodyparts[(int)Hair].ScrollContianers!.SceneObject.ActiveSelf);
        Assert.Same(_shop.Shop.Bodyparts[(int)Shirt].FocusPoint, _shop.Scene.Camera.Target);
        Assert.Equal((5f, 3f), (_shop.Scene.Camera.MoveSpeed, _shop.Scene.Camera.RotationSpeed));

        // Any other item previews on the player with its price and the red "Buy".
        _shop.Click(redTop.itemButtons!);
        Assert.True(redTop.SceneObject.ActiveSelf);
        Assert.False(blueTee.SceneObject.ActiveSelf);
        // The button of the item being previewed stops taking clicks.
        Assert.False(redTop.itemButtons!.interactable);
        Assert.Equal(("Buy", Color.Red, "$100"), (_shop.ActionWord, _shop.ActionTint, _shop.Hud.Pricetxt.text));
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void A_100_cash_shirt_is_bought_with_exactly_100_and_refused_with_99(int cash, bool bought)
    {
        _shop.Item(Shirt, "BlueTee", isDefault: true);
        var redTop = _shop.Item(Shirt, "RedTop");
        _shop.Start();
        // Set after Start and before the purchase. With the price at 100, a cash of 100 leaves 0,
        // which shows that the exact amount is enough.
        _shop.Save.Cash = cash;
        _shop.Open(Shirt);

        _shop.Buy(redTop);

        Assert.Equal(bought, redTop.isPurchased);
        Assert.Equal(bought ? 0 : cash, Prefs.Int("Cash"));
        // HasKey tells a key that was never written from one stored as 0, so a refused purchase
        // must leave no trace at all.
        Assert.Equal(bought, _shop.World.Prefs.HasKey("Purchased ShirtRedTop"));
        if (bought)
        {
            Assert.Equal(1, Prefs.Int("Purchased ShirtRedTop"));
            Assert.Equal(("Equip", Color.White, "owned"), (_shop.ActionWord, _shop.ActionTint, _shop.Hud.Pricetxt.text));
            Assert.False(ShopScene.Badged(redTop));
            // Slot 0 is the leading spacer, so slot 1 is the first item: the purchase moved RedTop
            // ahead of BlueTee.
            Assert.Equal("RedTop", _shop.Listed(Shirt)[1]);
            Assert.Contains(_shop.World.Log.Since(0), e => e.Message == "RedTop Item Purchased");
            // Equip wears it for good: closing the panel keeps it on.
            _shop.Click(_shop.Shop.ShopActionButton);
            // Closing puts the saved item back on, so RedTop can only stay visible here if the
            // click on "Equip" saved it.
            _shop.Shop.StopCustomization();
            Assert.True(redTop.isEquip && redTop.SceneObject.ActiveSelf);
            Assert.Equal(1, Prefs.Int("Equip Shirt"));
            // Everything below holds for the refused purchase only.
            return;
        }
        Assert.Equal(("Not Enough Cash", Color.Red), (_shop.Hud.AlertMsgText.text, _shop.Hud.AlertMsgText.color));
        Assert.False(_shop.Hud.AlertPanelActionButton.SceneObject.ActiveSelf);
        Assert.Equal("Buy", _shop.ActionWord);
        Assert.Equal(0, Prefs.Int("Equip Shirt"));
    }

    [Fact]
    public void Buying_a_hair_style_wears_it_and_the_hair_bought_before_must_be_bought_again()
    {
        var shortHair = _shop.Item(Hair, "Short", isDefault: true);
        var bun = _shop.Item(Hair, "Bun");
        var curly = _shop.Item(Hair, "Curly");
        // Both keys are written before Start, which reads them as an earlier session's choices.
        // Bun is position 1, between Short at 0 and Curly at 2, so the saved hair wins over the
        // default one.
        _shop.World.Prefs.SetInt("Purchased HairBun", 1);
        _shop.World.Prefs.SetInt("Equip Hair", 1);
        _shop.Start();
        Assert.True(bun.isEquip && bun.isPurchased);
        _shop.Save.Cash = 250;
        _shop.Open(Hair);

        _shop.Buy(curly);

        Assert.True(curly.isEquip && curly.SceneObject.ActiveSelf);
        Assert.False(bun.SceneObject.ActiveSelf);
        // Curly is position 2, Bun's ownership is back to 0, and the cash is 250 - 100 = 150.
        // Unlike the shirt, the hair is saved as worn by the purchase itself, with no click on
        // "Equip".
        Assert.Equal((2, 0, 150), (Prefs.Int("Equip Hair"), Prefs.Int("Purchased HairBun"), Prefs.Int("Cash")));
        // The default style stays owned; the purchase takes away Bun alone.
        Assert.True(shortHair.isPurchased);
        Assert.False(bun.isPurchased);
        // Listed with its price again.
        Assert.True(ShopScene.Badged(bun));
        _shop.Click(bun.itemButtons!);
        Assert.Equal(("Buy", "$100"), (_shop.ActionWord, _shop.Hud.Pricetxt.text));
    }

    [Fact]
    public void Owned_items_mode_lists_only_owned_items_and_shop_mode_lists_them_all()
    {
        var tee = _shop.Item(Shirt, "BlueTee", isDefault: true);
        var redTop = _shop.Item(Shirt, "RedTop");
        var vest = _shop.Item(Shirt, "Vest");
        // Makes Vest owned through its stored key, being neither free nor default, so the owned
        // list has to honour earlier purchases too.
        _shop.World.Prefs.SetInt("Purchased ShirtVest", 1);
        var tab = _shop.World.CreateObject("Tab").AddComponent<Schoolday.Game.Interaction.CustomizationTrigger>();
        _shop.Shop.DefaultTriggers = [tab];
        _shop.Start();

        _shop.Open(Shirt, ownedOnly: true);
        Assert.Equal(["SpacerFirst", "BlueTee", "Vest", "SpacerLast"], _shop.Listed(Shirt));
        // The trigger's flag follows the mode of the latest Open: set for owned items, cleared
        // again when the whole shop opens below.
        Assert.True(tab.Purchased);

        _shop.Open(Shirt);
        Assert.Equal(["SpacerFirst", "BlueTee", "RedTop", "Vest", "SpacerLast"], _shop.Listed(Shirt));
        Assert.Equal((false, true, false), (ShopScene.Badged(tee), ShopScene.Badged(redTop), ShopScene.Badged(vest)));
        Assert.False(tab.Purchased);
    }

    [Fact]
    public void Closing_after_a_preview_puts_the_saved_item_back_and_gives_the_camera_back()
    {
        // The two weights differ so that blend shape 0 of the body tells which shirt set it last.
        var tee = _shop.Item(Shirt, "BlueTee", isDefault: true, weight: 0f);
        var vest = _shop.Item(Shirt, "Vest", weight: 100f);
        var cap = _shop.Item(Hair, "Cap");
        var bun = _shop.Item(Hair, "Bun");
        _shop.Start();
        _shop.Open(Shirt);

        // The vest's weight goes onto the body while it is on, the tee's again when it comes back.
        _shop.Click(vest.itemButtons!);
        Assert.Equal(100f, _shop.Body.GetBlendShapeWeight(0));
        _shop.Shop.StopCustomization();
        Assert.True(tee.SceneObject.ActiveSelf);
        Assert.False(vest.SceneObject.ActiveSelf);
        Assert.Equal(0f, _shop.Body.GetBlendShapeWeight(0));
        Assert.False(_shop.Shop.CustomizePanel.ActiveSelf);
        Assert.False(_shop.Scene.Camera.focus);
        // The shop moved the camera at 5; closing returns its own speed of 7.
        Assert.Equal(7f, _shop.Scene.Camera.MoveSpeed);

        // A category with neither a saved nor a default item keeps the preview on.
        _shop.Open(Hair);
        _shop.Click(bun.itemButtons!);
        _shop.Shop.StopCustomization();
        Assert.True(bun.SceneObject.ActiveSelf);
        Assert.False(cap.SceneObject.ActiveSelf);
    }

    public void Dispose() => _shop.Dispose();

    private readonly record struct PreferencesView(World World)
    {
        public int Int(string key) => World.Prefs.GetInt(key);
    }
}
