using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.UI;

namespace Schoolday.Game.Interaction;

/// <summary>
/// A loose puzzle piece: follows the finger while dragged and goes back where the drag began
/// unless its slot took it. While enabled it is the piece its slot waits for.
/// </summary>
public sealed class Dragger : Behaviour, IBeginDrag, IDrag, IEndDrag
{
    /// <summary>The slot this piece belongs in.</summary>
    public Droper DropeZone = null!;

    /// <summary>The piece's parent, taken on its first frame.</summary>
    public Transform? originalParent;

    // Taken on the first frame.
    public PuzzleManager? manager;
    public Vector2 OriginalPosition;
    public UIGroup? canvasGroup;
    public Vector3 originalPos;
    public Vector3 defualtSize;

    protected override void OnEnable()
    {
        if (DropeZone is not null) DropeZone.target = SceneObject;
    }

    protected override void OnFirstFrame()
    {
        originalPos = Transform.Position;
        defualtSize = Transform.LocalScale;
        originalParent = Transform.Parent;
        canvasGroup = GetComponent<UIGroup>();
        manager = PuzzleManager.Instance;
        OriginalPosition = new Vector2(originalPos.X, originalPos.Y);
    }

    /// <summary>Sends the piece home at its home size, catching the pointer again; nothing before its first frame.</summary>
    public void init()
    {
        if (defualtSize == Vector3.Zero && originalPos == Vector3.Zero) return;
        Transform.Position = originalPos;
        Transform.LocalScale = defualtSize;
        if (canvasGroup is not null) canvasGroup.blocksInput = true;
    }

    public void OnBeginDrag(PointerEvent pointer)
    {
        var position = Transform.Position;
        OriginalPosition = new Vector2(position.X, position.Y);
        // The slot under the finger must see the hover and the drop through the piece.
        if (canvasGroup is not null) canvasGroup.blocksInput = false;
        if (manager is not null) manager.Draging = true;
    }

    public void OnDrag(PointerEvent pointer)
    {
        Transform.Position = new Vector3(pointer.Position, 0f);
        Transform.SetAsLastSibling();
    }

    public void OnEndDrag(PointerEvent pointer)
    {
        Transform.Position = new Vector3(OriginalPosition, 0f);
        if (manager is not null) manager.Draging = false;
        if (canvasGroup is not null) canvasGroup.blocksInput = true;
    }
}
