using Schoolday.Engine.Core;
using Schoolday.Game.Shop;

namespace Schoolday.Game.Interaction;

/// <summary>
/// Opens the clothes shop on one category, in shop mode or in owned-items mode. The shop
/// rewrites <see cref="Purchased"/> on the triggers it lists (its own category tabs), so that
/// they keep the mode it was opened in.
/// </summary>
public sealed class CustomizationTrigger : Behaviour
{
    public CustomizableThings Things = CustomizableThings.Hair;

    /// <summary>True opens the owned-items mode (only what the player owns).</summary>
    public bool Purchased;

    public void SetTrigger() => CustomizationManager.Instance.Cuztomization((int)Things, Purchased);
}
