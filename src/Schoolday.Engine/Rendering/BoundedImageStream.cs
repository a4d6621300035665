namespace Schoolday.Engine.Rendering;

/// <summary>
/// The bytes of an image file for the decoder, which on some broken files (JPEG markers that
/// never end) keeps asking for bytes past the end for ever. A few reads at the end are normal;
/// after that the stream throws, and the file is reported as broken instead of hanging.
/// </summary>
internal sealed class BoundedImageStream(byte[] bytes) : MemoryStream(bytes, writable: false)
{
    private const int EndReadsAllowed = 64;

    private int _endReads;

    public override int Read(byte[] buffer, int offset, int count) => Check(base.Read(buffer, offset, count));

    public override int Read(Span<byte> buffer) => Check(base.Read(buffer));

    public override int ReadByte()
    {
        int b = base.ReadByte();
        if (b < 0) Check(0);
        return b;
    }

    private int Check(int read)
    {
        if (read == 0 && ++_endReads > EndReadsAllowed) throw new EndOfStreamException("the image data ends before the picture does");
        return read;
    }
}
