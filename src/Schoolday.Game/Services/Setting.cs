using System.Globalization;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;

namespace Schoolday.Game.Services;

/// <summary>
/// One player setting kept in the preference store under its own key: either a range with a step
/// (stored as a float) or one of a list of choices (stored as a whole number). A stored value
/// outside what the setting allows is brought back in, stored so, and logged once.
/// </summary>
public sealed class Setting
{
    private readonly float[]? _choices;

    private Setting(string key, float defaultValue, float min, float max, float step, float[]? choices)
    {
        Key = key;
        Default = defaultValue;
        Min = min;
        Max = max;
        Step = step;
        _choices = choices;
    }

    public string Key { get; }
    public float Default { get; }
    public float Min { get; }
    public float Max { get; }
    public float Step { get; }

    /// <summary>The values a choice setting takes, in the order the panel steps through them; empty for a range.</summary>
    public ReadOnlySpan<float> Choices => _choices;

    public bool IsChoice => _choices is not null;

    public static Setting Range(string key, float defaultValue, float min, float max, float step) =>
        new(key, defaultValue, min, max, step, null);

    public static Setting Choice(string key, int defaultValue, params int[] choices) =>
        new(key, defaultValue, choices.Min(), choices.Max(), 1f, Array.ConvertAll(choices, c => (float)c));

    public static Setting Switch(string key, bool defaultOn) => Choice(key, defaultOn ? 1 : 0, 0, 1);

    /// <summary>The stored value, or the default when none is stored; a damaged one is mended and logged.</summary>
    public float Read(World world)
    {
        var prefs = world.Prefs;
        if (!prefs.HasKey(Key)) return Default;
        // A choice is a whole number and a range a float; anything else stored there counts as damaged.
        float stored = IsChoice ? prefs.GetInt(Key, int.MinValue) : prefs.GetFloat(Key, float.NaN);
        bool readable = IsChoice ? stored != int.MinValue : float.IsFinite(stored);
        float value = readable ? Allowed(stored) : Default;
        if (readable && value == stored) return value;
        string shown = prefs.Entries.TryGetValue(Key, out var raw) ? Convert.ToString(raw, CultureInfo.InvariantCulture) ?? "" : "";
        world.Log.Warning($"Setting {Key} = {shown} is out of range ({Describe()}); using {value.ToString(CultureInfo.InvariantCulture)}");
        Write(world, value);
        return value;
    }

    public int ReadWhole(World world) => (int)MathF.Round(Read(world));

    public bool ReadOn(World world) => Read(world) != 0f;

    /// <summary>Stores a value, first brought into what the setting allows.</summary>
    public float Write(World world, float value)
    {
        value = Allowed(value);
        if (IsChoice) world.Prefs.SetInt(Key, (int)value);
        else world.Prefs.SetFloat(Key, value);
        return value;
    }

    /// <summary>The value a step away: the next or previous choice, or a step along the range (held at its ends).</summary>
    public float Stepped(float value, int direction)
    {
        if (_choices is null) return Allowed(value + direction * Step);
        int at = Array.IndexOf(_choices, Allowed(value));
        return _choices[Math.Clamp(at + direction, 0, _choices.Length - 1)];
    }

    /// <summary>The nearest value the setting allows (a range's nearest step, a list's nearest choice).</summary>
    public float Allowed(float value)
    {
        if (!float.IsFinite(value)) return Default;
        if (_choices is null)
        {
            float stepped = Min + MathF.Round((Math.Clamp(value, Min, Max) - Min) / Step) * Step;
            return MathF.Round(Math.Clamp(stepped, Min, Max), 4);
        }
        float best = _choices[0];
        foreach (float choice in _choices)
        {
            if (MathF.Abs(choice - value) < MathF.Abs(best - value)) best = choice;
        }
        return best;
    }

    private string Describe() => _choices is null
        ? string.Create(CultureInfo.InvariantCulture, $"{Min} to {Max}")
        : "one of " + string.Join(", ", _choices.Select(c => c.ToString(CultureInfo.InvariantCulture)));
}
