namespace Schoolday.Engine.Physics;

/// <summary>
/// The hits of an "all" query going into a caller's array, which either caps the count or is
/// replaced by a larger one when full.
/// </summary>
internal struct HitList(RaycastHit[] buffer, bool grows)
{
    public RaycastHit[] Buffer { get; private set; } = buffer;

    public int Count { get; private set; }

    public void Add(in RaycastHit hit)
    {
        if (Count == Buffer.Length)
        {
            if (!grows) return;
            var larger = Buffer;
            Array.Resize(ref larger, Math.Max(4, larger.Length * 2));
            Buffer = larger;
        }
        Buffer[Count++] = hit;
    }
}
