namespace Schoolday.Game.Util;

/// <summary>
/// The string ids one class of the game's code shows, gathered as its fields are made, so that
/// validate can tell an id the code needs from one nothing uses.
/// </summary>
public sealed class TextIds
{
    private readonly List<string> _ids = new();

    public IReadOnlyList<string> All => _ids;

    /// <summary>Notes an id and gives it back (a field's initialiser: <c>Foo = Ids.Add("menu.foo")</c>).</summary>
    public string Add(string id)
    {
        _ids.Add(id);
        return id;
    }
}
