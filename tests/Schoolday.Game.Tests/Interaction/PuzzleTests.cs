/*
 * Plays a nine-piece puzzle through a scripted pointer and checks what PuzzleManager, the Dragger
 * pieces and the Droper slots make of it. The constructor builds the UI tree with the panel
 * inactive, Start begins the puzzle and counts completions, and Press, MoveTo and Release each run
 * frames so that the UI sees every pointer change. xUnit makes a new instance for each test, so
 * the scene, the lists and the counter are never shared between tests. Piece i belongs to slot i
 * throughout.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.UI;
using Schoolday.Game.Interaction;

namespace Schoolday.Game.Tests.Interaction;

public sealed class PuzzleTests : IDisposable
{
    /// <summary>
    /// Slots and pieces are 80 wide and stand 100 apart, so neighbours keep a gap of 20 and a
    /// centre lies over one of them only.
    /// </summary>
    private const float Cell = 80f;

    private readonly InteractionScene _scene = new();
    private readonly PuzzleManager _manager;
    private readonly List<Dragger> _pieces = new();
    private readonly List<Droper> _slots = new();
    private int _completions;

    /// <summary>
    /// One prepared puzzle of <paramref name="pieces"/> pieces in a row at the bottom and their
    /// slots in a row above; the panel holding it is inactive until the puzzle starts.
    /// </summary>
    public PuzzleTests() : this(9) { }

    private PuzzleTests(int pieces)
    {
        var world = _scene.World;
        // The panel and the containers in it all start at the corner with the full 1280 by 720, so
        // positions given to slots and pieces can be read as screen positions.
        var panel = Element("Puzzle", _scene.Canvas, Vector2.Zero, new Vector2(1280f, 720f), anchorCorner: true);
        _manager = panel.AddComponent<PuzzleManager>();
        var preview = Element("Preview", panel, new Vector2(1100f, 100f), new Vector2(120f, 120f));
        _manager.ViewImage = preview.AddComponent<Image>();
        _manager.PreviewSprite = [Sprite.RoundedRectangle(2f, "preview")];
        var board = Element("Board", panel, Vector2.Zero, new Vector2(1280f, 720f), anchorCorner: true);
        var container = Element("Container", panel, Vector2.Zero, new Vector2(1280f, 720f), anchorCorner: true);
        var puzzle = Element("Picture", container, Vector2.Zero, new Vector2(1280f, 720f), anchorCorner: true);
        _manager.PuzzleContainer = container;
        for (int i = 0; i < pieces; i++)
        {
            var slot = Element("Slot" + i, board, new Vector2(100f + i * 100f, 200f), new Vector2(Cell, Cell));
            slot.AddComponent<Image>().color = new Color(0.2f, 0.2f, 0.2f, 1f);
            // Half a cell from the slot's corner is the slot's own centre, so the glow covers the
            // slot exactly.
            var glow = Element("Glow", slot, new Vector2(Cell / 2f), new Vector2(Cell, Cell));
            // The glow lies over the slot and must not take the pointer hit in its place.
            glow.AddComponent<Image>().raycastTarget = false;
            _slots.Add(slot.AddComponent<Droper>());
        }
        for (int i = 0; i < pieces; i++)
        {
            // Pieces hang from their centre, as the slot's glow they snap to is measured from its centre.
            var piece = Element("Piece" + i, puzzle, new Vector2(100f + i * 100f, 500f), new Vector2(Cell, Cell));
            // Replaces the corner layout with a centre one at the same spot: the picture's centre
            // is (640, 360), so piece 0 at (-540, 140) from it stands at (100, 500), and piece 8
            // at (900, 500).
            piece.GetComponent<RectTransform>()!.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(i * 100f - 540f, 140f), new Vector2(Cell, Cell));
            piece.AddComponent<Image>();
            piece.AddComponent<UIGroup>();
            var dragger = piece.AddComponent<Dragger>();
            // This pairing decides which slot accepts the piece; the tests rely on equal indexes.
            dragger.DropeZone = _slots[i];
            _pieces.Add(dragger);
        }
        panel.SetActive(false);
        _scene.Frames(1);
    }

    private void Start()
    {
        _manager.StartPuzzle();
        _manager.OnComplete.AddListener(() => _completions++);
        _scene.Frames(2);
    }

    [Fact]
    public void The_first_start_leaves_the_pieces_where_the_scene_lays_them_out_and_a_restart_sends_them_home()
    {
        Start();
        // The same point the constructor gave piece 0, so starting has not moved it.
        Assert.Equal(new Vector3(100f, 500f, 0f), _pieces[0].Transform.Position);
        Assert.Same(_pieces[3].SceneObject, _slots[3].target);

        Drag(_pieces[0], _slots[0]);
        // Placing a piece disables its dragger and raises the count; the restart below has to undo
        // both.
        Assert.False(_pieces[0].Enabled);
        Assert.Equal(1, _manager.solvedCount);

        _manager.StartPuzzle();
        _scene.Frames(1);
        Assert.Equal((true, 0), (_pieces[0].Enabled, _manager.solvedCount));
        // Placing the piece had emptied the slot's target, so the restart must hand it back.
        Assert.Same(_pieces[0].SceneObject, _slots[0].target);
        Assert.Equal(new Vector3(100f, 500f, 0f), _pieces[0].Transform.Position);
    }

    [Fact]
    public void A_wrong_slot_glows_red_and_the_piece_goes_back()
    {
        Start();
        var glow = _slots[2].glow!;
        Assert.False(glow.Enabled);

        Press(_pieces[0]);
        MoveTo(Centre(_slots[2]));
        // The glow is checked before the release, since letting go turns it off again.
        Assert.True(glow.Enabled);
        Assert.NotEqual(Color.White, glow.color);
        Assert.True(glow.color.R > 0.9f && glow.color.G < 0.3f);
        Release();

        Assert.False(glow.Enabled);
        Assert.Equal(new Vector3(100f, 500f, 0f), _pieces[0].Transform.Position);
        Assert.True(_pieces[0].Enabled);
        // A refused piece must not disturb the slot, which still waits for its own piece 2.
        Assert.Same(_pieces[2].SceneObject, _slots[2].target);
        Assert.Equal(0, _manager.solvedCount);
        Assert.False(_manager.Draging);

        // Its own slot glows white, and takes it.
        Press(_pieces[0]);
        MoveTo(Centre(_slots[0]));
        Assert.Equal(Color.White, _slots[0].glow!.color);
        Release();
        Assert.Equal(Centre(_slots[0]), Centre(_pieces[0]));
        // A slot that has taken its piece waits for nothing more.
        Assert.Null(_slots[0].target);
    }

    [Fact]
    public void The_ninth_placed_piece_completes_the_puzzle_once()
    {
        Start();
        for (int i = 0; i < 8; i++) Drag(_pieces[i], _slots[i]);
        // Eight of nine placed: the count has moved but completion must not have fired yet.
        Assert.Equal((8, 0), (_manager.solvedCount, _completions));

        Drag(_pieces[8], _slots[8]);
        // A placed piece can no longer be dragged: a second try changes nothing.
        Drag(_pieces[8], _slots[7]);

        Assert.Equal((9, 1), (_manager.solvedCount, _completions));
        Assert.True(_scene.World.Log.Contains("puzzle Complete"));
        // Also shows that piece 8 stayed in slot 8 after the attempt to drag it to slot 7.
        Assert.All(_pieces.Zip(_slots), p => Assert.Equal(Centre(p.Second), Centre(p.First)));
    }

    private Vector2 Centre(Component element) => element.GetComponent<RectTransform>()!.ScreenCenter;

    private void Drag(Dragger piece, Droper slot)
    {
        Press(piece);
        MoveTo(Centre(slot));
        Release();
    }

    private void Press(Dragger piece)
    {
        // Pressing at the piece's current centre means a placed piece is grabbed in its slot, not
        // at its starting place.
        _scene.Scene.Input.PointerDown(Centre(piece));
        _scene.Frames(1);
    }

    private void MoveTo(Vector2 to)
    {
        var from = _scene.Scene.Input.Pointer;
        // Moves in six steps with a frame each, so the drag is seen on the way and not as one
        // jump. The last step has a factor of 6/6 = 1 and lands on the target.
        for (int step = 1; step <= 6; step++)
        {
            _scene.Scene.Input.PointerMove(Vector2.Lerp(from, to, step / 6f));
            _scene.Frames(1);
        }
    }

    private void Release()
    {
        _scene.Scene.Input.PointerUp();
        _scene.Frames(1);
    }

    /// <summary>A UI element centred at <paramref name="position"/> from its parent's top-left corner (a panel: its corner there).</summary>
    private SceneObject Element(string name, SceneObject parent, Vector2 position, Vector2 size, bool anchorCorner = false)
    {
        var obj = _scene.World.CreateObject(name, parent.Transform);
        // The third argument picks the point that sits at the position: the corner for panels, the
        // centre (0.5) for everything else.
        obj.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, anchorCorner ? Vector2.Zero : new Vector2(0.5f), position, size);
        return obj;
    }

    public void Dispose() => _scene.Dispose();
}
