using System.Globalization;
using System.Numerics;
using ImGuiNET;
using Schoolday.Engine.Core;
using Schoolday.Engine.Scenes;
using EngineColor = Schoolday.Engine.Core.Color;

namespace Schoolday.Desktop.Inspector;

/// <summary>
/// The selected object in the inspector: its placement, then each component with its public fields
/// and properties (the set a state dump writes), edited in place for numbers, switches, text,
/// vectors, colours and choices; other values are shown as text. (A developer tool: it builds its
/// labels as it draws, so frames with the panel open allocate.)
/// </summary>
internal sealed class FieldEditor
{
    private readonly Dictionary<Type, ComponentField[]> _fieldsByType = new();
    private readonly Dictionary<(Type Component, string Field), (Vector2 Min, Vector2 Max)> _frames = new();
    private readonly Dictionary<(string Path, string? Component, string Field), object?> _changes = new();

    /// <summary>Whether a text field had the keyboard in the last frame.</summary>
    public bool Typing { get; set; }

    /// <summary>The values changed in the panel since they were last saved, the latest of each.</summary>
    public IReadOnlyList<FieldEdit> Changes => _changes.Select(c => new FieldEdit(c.Key.Path, c.Key.Component, c.Key.Field, c.Value)).ToList();

    public int ChangeCount => _changes.Count;

    public void ForgetChanges() => _changes.Clear();

    /// <summary>Where a field's value box was last drawn (window pixels), for scripts that edit it.</summary>
    public bool TryGetFrame(Type component, string field, out Vector2 min, out Vector2 max)
    {
        bool found = _frames.TryGetValue((component, field), out var frame);
        (min, max) = frame;
        return found;
    }

    public void Draw(SceneObject obj)
    {
        ImGui.TextUnformatted(obj.Path);
        bool active = obj.ActiveSelf;
        if (ImGui.Checkbox("active", ref active))
        {
            obj.SetActive(active);
            Changed(obj, null, "active", active);
        }
        // Placement relative to the parent, as the scene file writes it.
        var t = obj.Transform;
        Vector3 position = t.LocalPosition;
        if (ImGui.DragFloat3("position", ref position, 0.01f))
        {
            t.LocalPosition = position;
            Changed(obj, null, "position", position);
        }
        Vector3 euler = GameMath.ToEuler(t.LocalRotation);
        if (ImGui.DragFloat3("rotation", ref euler, 0.5f))
        {
            t.LocalRotation = GameMath.Euler(euler);
            Changed(obj, null, "rotation", euler);
        }
        Vector3 scale = t.LocalScale;
        if (ImGui.DragFloat3("scale", ref scale, 0.01f))
        {
            t.LocalScale = scale;
            Changed(obj, null, "scale", scale);
        }

        bool shown = ImGui.BeginChild("components");
        // Value boxes leave room for the field names the scenes use, which run long.
        ImGui.PushItemWidth(-190f);
        int index = 0;
        foreach (var component in obj.Components)
        {
            if (!shown) break;
            if (component is Transform) continue;
            ImGui.PushID(index++);
            if (ImGui.CollapsingHeader(component.GetType().Name, ImGuiTreeNodeFlags.DefaultOpen))
            {
                if (component is Behaviour behaviour)
                {
                    bool enabled = behaviour.Enabled;
                    if (ImGui.Checkbox("enabled", ref enabled)) behaviour.Enabled = enabled;
                }
                foreach (var field in FieldsOf(component))
                {
                    float width = ImGui.CalcItemWidth();
                    DrawField(component, field);
                    var min = ImGui.GetItemRectMin();
                    _frames[(component.GetType(), field.Name)] = (min, min + new Vector2(width, ImGui.GetFrameHeight()));
                }
            }
            ImGui.PopID();
        }
        ImGui.PopItemWidth();
        ImGui.EndChild();
    }

    private ComponentField[] FieldsOf(Component component)
    {
        var type = component.GetType();
        if (!_fieldsByType.TryGetValue(type, out var fields)) _fieldsByType[type] = fields = ComponentField.Of(component).ToArray();
        return fields;
    }

    private void DrawField(Component component, ComponentField field)
    {
        object? value;
        try
        {
            value = field.Get(component);
        }
        catch (InvalidOperationException e)
        {
            ImGui.TextDisabled($"{field.Name}: ({e.GetBaseException().Message})");
            return;
        }
        string label = field.Name;
        switch (value)
        {
            // Numbers change by dragging across them (a hundredth a pixel); a double click types one.
            case float f:
                if (ImGui.DragFloat(label, ref f, 0.01f)) Set(component, field, f);
                break;
            case double d:
                float asFloat = (float)d;
                if (ImGui.DragFloat(label, ref asFloat, 0.01f)) Set(component, field, (double)asFloat);
                break;
            case int i:
                if (ImGui.DragInt(label, ref i, 0.1f)) Set(component, field, i);
                break;
            case bool b:
                if (ImGui.Checkbox(label, ref b)) Set(component, field, b);
                break;
            case string s when field.Type == typeof(string):
                if (ImGui.InputText(label, ref s, 1024)) Set(component, field, s);
                break;
            case Vector2 v2:
                if (ImGui.DragFloat2(label, ref v2, 0.01f)) Set(component, field, v2);
                break;
            case Vector3 v3:
                if (ImGui.DragFloat3(label, ref v3, 0.01f)) Set(component, field, v3);
                break;
            case Vector4 v4:
                if (ImGui.DragFloat4(label, ref v4, 0.01f)) Set(component, field, v4);
                break;
            case Quaternion q:
                Vector3 euler = GameMath.ToEuler(q);
                if (ImGui.DragFloat3(label, ref euler, 0.5f)) Set(component, field, GameMath.Euler(euler));
                break;
            case EngineColor c:
                var rgba = new Vector4(c.R, c.G, c.B, c.A);
                if (ImGui.ColorEdit4(label, ref rgba)) Set(component, field, new EngineColor(rgba.X, rgba.Y, rgba.Z, rgba.W));
                break;
            case Enum e:
                DrawChoice(component, field, e);
                break;
            default:
                ImGui.TextDisabled($"{label}: {Describe(value)}");
                break;
        }
    }

    private void DrawChoice(Component component, ComponentField field, Enum current)
    {
        if (!ImGui.BeginCombo(field.Name, current.ToString())) return;
        foreach (var choice in field.Choices)
        {
            if (ImGui.Selectable(choice.ToString(), choice.Equals(current))) Set(component, field, choice);
        }
        ImGui.EndCombo();
    }

    private void Set(Component component, ComponentField field, object? value)
    {
        field.Set(component, value);
        Changed(component.SceneObject, component.GetType().Name, field.Name, value);
    }

    private void Changed(SceneObject obj, string? component, string field, object? value) => _changes[(obj.Path, component, field)] = value;

    private static string Describe(object? value) => value switch
    {
        null => "none",
        SceneObject o => o.Path,
        Component c => c.SceneObject.Path,
        System.Collections.ICollection list => $"{list.Count} items",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
