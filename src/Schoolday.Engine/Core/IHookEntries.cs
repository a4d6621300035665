namespace Schoolday.Engine.Core;

/// <summary>The designer entries of an event hook, whatever value it passes.</summary>
public interface IHookEntries
{
    /// <summary>The designer-configured entries, in the order they run.</summary>
    IReadOnlyList<HookEntry> Entries { get; }

    /// <summary>Appends a designer entry (scene loading).</summary>
    void AddEntry(HookEntry entry);
}
