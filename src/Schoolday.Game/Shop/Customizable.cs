using Schoolday.Engine.Core;
using Schoolday.Engine.UI;

namespace Schoolday.Game.Shop;

/// <summary>One clothing category of the shop: its heading, camera point, item objects and button list.</summary>
public sealed class Customizable
{
    /// <summary>Heading shown while the category is open.</summary>
    public string CustomizableName = "";

    /// <summary>Where the camera glides while the category is open.</summary>
    public Transform? FocusPoint;

    /// <summary>The container whose children, in order, are the category's items.</summary>
    public Transform? ItemsContainers;

    /// <summary>The category's list of item buttons; its content receives the buttons.</summary>
    public ScrollView? ScrollContianers;

    /// <summary>Runs when the category is opened.</summary>
    public readonly EventHook OnSelectEvent = new();

    /// <summary>The last button made for the category.</summary>
    public Button? itemButtons;
}
