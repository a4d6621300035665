using Schoolday.Engine.Core;

namespace Schoolday.Engine.UI;

/// <summary>
/// Fades and gates a UI subtree: its opacity multiplies with the groups above it, and the
/// subtree catches the pointer only while every group above blocks input, and its buttons and
/// sliders respond only while every group above is interactable.
/// </summary>
public sealed class UIGroup : Behaviour
{
    private float _alpha = 1f;
    private bool _blocksInput = true;
    private bool _interactable = true;

    /// <summary>Opacity from 0 to 1.</summary>
    public float alpha
    {
        get => _alpha;
        set { _alpha = value; LayoutChanged(); }
    }

    /// <summary>False lets the pointer through to whatever lies beneath the subtree.</summary>
    public bool blocksInput
    {
        get => _blocksInput;
        set { _blocksInput = value; LayoutChanged(); }
    }

    /// <summary>False makes the subtree's buttons and sliders ignore the pointer.</summary>
    public bool interactable
    {
        get => _interactable;
        set { _interactable = value; LayoutChanged(); }
    }

    /// <summary>True when no live group on this object or above it turns interaction off.</summary>
    public static bool AllowsInteraction(Transform transform)
    {
        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is UIGroup { IsActiveAndEnabled: true, interactable: false }) return false;
            }
        }
        return true;
    }
}
