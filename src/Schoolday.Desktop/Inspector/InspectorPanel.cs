/*
 * Runs the developer panel once a frame from Draw: it attaches to the world it is given, reads the
 * toggle key, builds the widgets between the layer's Begin and End, then outlines the selection.
 * Selected links the parts: the tree and the view pick set it, the field editor and the outline
 * read it. Field edits act on live objects at once and gather in the FieldEditor until Save writes
 * them to the scene file. The panel takes the input state's pointer and keyboard capture slots and
 * clears a slot only while it is still the holder.
 */
using System.Numerics;
using ImGuiNET;
using Raylib_cs;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.Scenes;
using Schoolday.Engine.UI;
using Transform = Schoolday.Engine.Core.Transform;

namespace Schoolday.Desktop.Inspector;

/// <summary>
/// The in-game inspector (with <c>developer_inspector</c> on, F1 shows and hides it): the live
/// object tree with a search, the selected object's placement and its components' fields edited
/// in place, a click into the 3D view selecting what it hits, the selection outlined, and the game
/// held and stepped a frame at a time. While shown it keeps the mouse wherever the panel is, so
/// the game never sees a click meant for it.
/// </summary>
public sealed class InspectorPanel : IOverlayPainter, IPointerCapture, IDisposable
{
    public const string Setting = "developer_inspector";
    public const Key ToggleKey = Key.F1;
    public const string WindowName = "Inspector";

    private const float PanelWidth = 430f;

    private readonly FieldEditor _fields = new();
    private readonly SelectionBounds _bounds = new();
    /// <summary>
    /// Made on the first frame the panel is shown and kept while it is hidden, so it stays null if
    /// the panel is never opened.
    /// </summary>
    private ImGuiLayer? _layer;
    private World? _world;
    private bool _enabled;
    private string _search = "";
    private string _saveReport = "";
    /// <summary>
    /// Zero until the button is first drawn, which TryGetSaveButton takes as no position yet.
    /// </summary>
    private Vector2 _saveButton;
    private Vector2 _panelMin, _panelMax;

    /// <summary>Whether the panel is on screen.</summary>
    public bool Shown { get; private set; }

    /// <summary>The object whose components the panel shows.</summary>
    public SceneObject? Selected { get; set; }

    /// <summary>Where a field of the selected object's component was last drawn, in window pixels.</summary>
    public bool TryGetFieldFrame(Type component, string field, out Vector2 min, out Vector2 max) =>
        _fields.TryGetFrame(component, field, out min, out max);

    /// <summary>The centre of the save button as last drawn, in window pixels.</summary>
    public bool TryGetSaveButton(out Vector2 centre)
    {
        centre = _saveButton;
        return Shown && _saveButton != Vector2.Zero;
    }

    public void Draw(World world)
    {
        // Attach comes before the _enabled test because it is what reads that flag for the new
        // world.
        if (world != _world) Attach(world);
        if (!_enabled) return;
        var input = world.Input;
        // While a text field is active this panel is the KeyboardCapture, so the key is looked for
        // among captured presses too. The two reads are joined by "or", so one press flips Shown
        // once even if both report it.
        if (input.GetKeyDown(ToggleKey) || input.GetCapturedKeyDown(ToggleKey)) Shown = !Shown;
        if (!Shown)
        {
            // Hiding the panel in the middle of typing returns before the release at the end of
            // Draw, so the keyboard is given back here.
            if (input.KeyboardCapture == this) input.KeyboardCapture = null;
            return;
        }
        // Dropped before the tree, the fields and the outline use its path and transform.
        if (Selected is { IsDestroyed: true }) Selected = null;

        _layer ??= new ImGuiLayer();
        _layer.Begin(input, new Vector2(world.Screen.Width, world.Screen.Height));
        // Picking before the panel is built lets a new selection show its fields in the same
        // frame.
        PickInView(world);
        DrawPanel(world);
        _layer.End();
        OutlineSelection(world);

        _fields.Typing = _layer.WantsText;
        if (_fields.Typing) input.KeyboardCapture = this;
        else if (input.KeyboardCapture == this) input.KeyboardCapture = null;
    }

    /// <summary>
    /// WantsMouse covers a drag that has left the panel; the rectangle covers the panel as last
    /// drawn, edges included. A hidden panel captures nothing, though the old rectangle is still
    /// stored.
    /// </summary>
    bool IPointerCapture.Captures(Vector2 position) =>
        Shown && (_layer?.WantsMouse == true || position.X >= _panelMin.X && position.Y >= _panelMin.Y && position.X <= _panelMax.X && position.Y <= _panelMax.Y);

    /// <summary>
    /// The setting is read only here, so a change to it takes effect when another world is
    /// attached. The selection is cleared because it belongs to the previous world.
    /// </summary>
    private void Attach(World world)
    {
        if (_world is not null && _world.Input.PointerCapture == this) _world.Input.PointerCapture = null;
        _world = world;
        _enabled = world.Settings.GetBool(Setting, false);
        Selected = null;
        if (_enabled) world.Input.PointerCapture = this;
    }

    // A click into the 3D view, away from the panel and from the game's own UI, selects what it hits.
    private void PickInView(World world)
    {
        var input = world.Input;
        if (input.PointerCaptured || !input.GetMouseButtonDown(Engine.Input.MouseButton.Left)) return;
        // Without a UiSystem the comparison with true fails, and the click counts as being on the
        // view.
        if (world.FindSystem<UiSystem>()?.IsPointerOverElement(PointerEvent.MouseId) == true) return;
        var camera = world.GetSystem<RenderSystem>().ActiveCamera;
        // A click that hits nothing keeps the current selection.
        if (camera is not null && ViewPick.At(world, camera, input.MousePosition) is { } picked) Selected = picked;
    }

    private void DrawPanel(World world)
    {
        float height = world.Screen.Height;
        // Placed again each frame, so the panel follows a resized window: at a width of 1280 its
        // left edge is 1280 - 430 - 8 = 842.
        ImGui.SetNextWindowPos(new Vector2(world.Screen.Width - PanelWidth - 8f, 8f), ImGuiCond.Always);
        ImGui.SetNextWindowSize(new Vector2(PanelWidth, height - 16f), ImGuiCond.Always);
        ImGui.SetNextWindowBgAlpha(0.92f);
        if (ImGui.Begin(WindowName, ImGuiWindowFlags.NoMove | ImGuiWindowFlags.NoResize | ImGuiWindowFlags.NoCollapse))
        {
            DrawFrameControls(world);
            DrawSave(world);
            ImGui.InputTextWithHint("##search", "search objects", ref _search, 128);
            // EndChild, like End below, must be called even when its Begin returns false; only the
            // contents are skipped.
            if (ImGui.BeginChild("tree", new Vector2(0f, height * 0.38f), true)) DrawTree(world);
            ImGui.EndChild();
            if (Selected is { } selected) _fields.Draw(selected);
            else ImGui.TextDisabled("Click an object in the view or the tree.");
        }
        // Position and size refer to the current window, so they are read before End.
        _panelMin = ImGui.GetWindowPos();
        _panelMax = _panelMin + ImGui.GetWindowSize();
        ImGui.End();
    }

    private static void DrawFrameControls(World world)
    {
        bool held = world.Hold.Held;
        if (ImGui.Checkbox("Hold", ref held)) world.Hold.Held = held;
        ImGui.SameLine();
        // The checkbox has already updated held, so ticking it enables the step button in the same
        // frame.
        ImGui.BeginDisabled(!held);
        if (ImGui.Button("Step frame")) world.Hold.Step();
        ImGui.EndDisabled();
        ImGui.SameLine();
        ImGui.TextDisabled($"frame {world.Time.FrameCount}");
    }

    // The panel changes nothing on disk until this is pressed: then only the changed values go
    // into the scene's file, and the file keeps its comments and order.
    private void DrawSave(World world)
    {
        ImGui.BeginDisabled(_fields.ChangeCount == 0);
        if (ImGui.Button($"Save {_fields.ChangeCount} changes to the scene file")) Save(world);
        // The rectangle is that of the last item, so this must directly follow the button.
        _saveButton = (ImGui.GetItemRectMin() + ImGui.GetItemRectMax()) / 2f;
        ImGui.EndDisabled();
        if (_saveReport.Length > 0) ImGui.TextWrapped(_saveReport);
    }

    private void Save(World world)
    {
        var scenes = world.GetSystem<SceneManager>();
        if (scenes.ActiveSceneName is not { } scene) return;
        string path = scenes.Content.FullPath(ContentLibrary.ScenePath(scene));
        string shown = scenes.Content.DisplayPath(path);
        var skipped = new List<string>();
        // A list built at this moment, so its count still holds for the report after ForgetChanges
        // empties the editor.
        var changes = _fields.Changes;
        try
        {
            string text = SceneFileEdits.Apply(File.ReadAllText(path), changes, skipped);
            AtomicFile.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));
            // Reached only once the write has succeeded; after a failure the changes stay and can
            // be saved again. Skipped changes are forgotten too: with 5 changes and 2 skipped, the
            // report says 3 were written and names the 2.
            _fields.ForgetChanges();
            _saveReport = $"Wrote {changes.Count - skipped.Count} changes to {shown}" + (skipped.Count > 0 ? "; not written: " + string.Join("; ", skipped) : "");
            world.Log.Info("Inspector: " + _saveReport);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            _saveReport = $"{shown} could not be written: {e.Message}";
            world.Log.Error("Inspector: " + _saveReport);
        }
    }

    private void DrawTree(World world)
    {
        // A search replaces the tree with a flat list of paths, so matches under folded nodes are
        // found as well.
        if (_search.Length > 0)
        {
            foreach (var obj in world.AllObjects())
            {
                if (!obj.Path.Contains(_search, StringComparison.OrdinalIgnoreCase)) continue;
                if (ImGui.Selectable(obj.Path, obj == Selected)) Selected = obj;
            }
            return;
        }
        var roots = world.RootObjects;
        for (int i = 0; i < roots.Count; i++) DrawNode(roots[i].Transform);
    }

    private void DrawNode(Transform node)
    {
        var obj = node.SceneObject;
        var flags = ImGuiTreeNodeFlags.OpenOnArrow | ImGuiTreeNodeFlags.SpanAvailWidth;
        // A leaf pushes nothing on the tree stack, which is why the early return below may skip
        // TreePop.
        if (node.ChildCount == 0) flags |= ImGuiTreeNodeFlags.Leaf | ImGuiTreeNodeFlags.NoTreePushOnOpen;
        if (obj == Selected) flags |= ImGuiTreeNodeFlags.Selected;
        // Unfolds the ancestors of the selection so that an object picked in the view can be seen
        // in the tree. Once leaves a node alone when it already has a stored state, so one folded
        // by hand stays folded.
        if (Selected is not null && Selected.Transform.IsChildOf(node) && Selected.Transform != node) ImGui.SetNextItemOpen(true, ImGuiCond.Once);
        if (!obj.ActiveInHierarchy) ImGui.PushStyleColor(ImGuiCol.Text, ImGui.GetColorU32(ImGuiCol.TextDisabled));
        // The hash serves as the widget's identity, so siblings with equal names don't share it by
        // name.
        bool open = ImGui.TreeNodeEx(obj.GetHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture), flags, obj.Name);
        if (!obj.ActiveInHierarchy) ImGui.PopStyleColor();
        // A click on the arrow only folds or unfolds.
        if (ImGui.IsItemClicked() && !ImGui.IsItemToggledOpen()) Selected = obj;
        if (!open || node.ChildCount == 0) return;
        for (int i = 0; i < node.ChildCount; i++) DrawNode(node.GetChild(i));
        ImGui.TreePop();
    }

    // The selection's box (its colliders and meshes, in world space), drawn over the view.
    private void OutlineSelection(World world)
    {
        if (Selected is not { ActiveInHierarchy: true } selected) return;
        var camera = world.GetSystem<RenderSystem>().ActiveCamera;
        if (camera is null || !_bounds.TryGet(selected, out var min, out var max)) return;
        Span<Vector3> corners = stackalloc Vector3[8];
        // Bits 0, 1 and 2 of the index choose max over min for X, Y and Z: corner 5 (binary 101)
        // is max.X, min.Y, max.Z.
        for (int i = 0; i < 8; i++) corners[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        var colour = new Raylib_cs.Color(255, 214, 0, 255);
        for (int i = 0; i < 8; i++)
        {
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                // Corners one bit apart share an edge, drawn from the end where the bit is clear:
                // corner 0 draws three, corner 7 none, twelve in all.
                if ((i & bit) == 0) DebugOverlayPainter.Segment(camera, corners[i], corners[i | bit], colour);
            }
        }
    }

    public void Dispose()
    {
        if (_world is not null && _world.Input.PointerCapture == this) _world.Input.PointerCapture = null;
        _layer?.Dispose();
    }
}
