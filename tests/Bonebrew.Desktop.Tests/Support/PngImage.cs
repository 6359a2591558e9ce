/*
 * Decodes a PNG file into a flat RGBA byte array so that tests can look at single pixels. Read
 * walks the chunks, takes the size and format from IHDR, gathers the compressed IDAT data,
 * inflates it, undoes the row filters and widens RGB to RGBA. Files that do not fit raise
 * InvalidDataException with the path in the message. Chunk checksums are not verified.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Bonebrew.Desktop.Tests.Support;

/// <summary>
/// A decoded 8-bit RGB or RGBA PNG, enough to check a screenshot: size and pixels. Interlaced,
/// paletted and 16-bit files are refused with a clear message.
/// </summary>
internal sealed class PngImage
{
    private static readonly byte[] s_signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// Four bytes per pixel, row after row from the top, with no padding between rows.
    /// </summary>
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// In an image 1280 wide, pixel (2, 1) starts at byte (1280 + 2) * 4 = 5128. Keep x below
    /// Width: a larger x lands in the next row instead of failing, except where the array ends.
    /// </summary>
    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    public static PngImage Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(s_signature))
        {
            throw new InvalidDataException($"{path}: not a PNG file (bad signature).");
        }

        int width = 0, height = 0, colorType = 0, channels = 0;
        using var idat = new MemoryStream();
        var offset = 8;
        while (offset + 8 <= bytes.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(offset));
            var type = System.Text.Encoding.ASCII.GetString(bytes, offset + 4, 4);
            var data = bytes.AsSpan(offset + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    var depth = data[8];
                    colorType = data[9];
                    // Zero channels marks a colour type this reader does not handle, and the check
                    // below turns it into an error.
                    channels = colorType switch { 2 => 3, 6 => 4, _ => 0 };
                    if (depth != 8 || channels == 0 || data[12] != 0)
                    {
                        throw new InvalidDataException($"{path}: only 8-bit, non-interlaced RGB or RGBA is read (depth {depth}, colour type {colorType}, interlace {data[12]}).");
                    }

                    break;
                // The image data may be split over several IDAT chunks at any byte, so the pieces
                // are joined before inflating.
                case "IDAT":
                    idat.Write(data);
                    break;
                case "IEND":
                    // Moving the offset to the end stops the loop, and continue skips the advance
                    // below.
                    offset = bytes.Length;
                    continue;
            }

            // The length counts only the data; the other 12 bytes are the length, type and
            // checksum fields, four each.
            offset += 12 + length;
        }

        // The size is still zero when no IHDR was met, and an IHDR with a zero or negative size is
        // refused here too.
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException($"{path}: no IHDR chunk.");
        }

        idat.Position = 0;
        var stride = width * channels;
        // Each row carries one filter byte ahead of its pixels: 1280 RGB pixels take 3840 + 1
        // bytes.
        var raw = new byte[(stride + 1) * height];
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = 0;
            // A single Read may return fewer bytes than asked for, so it repeats until the buffer
            // is full; zero means the stream ended early.
            while (read < raw.Length)
            {
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0)
                {
                    throw new InvalidDataException($"{path}: image data ends after {read} of {raw.Length} bytes.");
                }

                read += n;
            }
        }

        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var line = raw.AsSpan((y * (stride + 1)) + 1, stride);
            var output = pixels.AsSpan(y * stride, stride);
            var previous = y == 0 ? Span<byte>.Empty : pixels.AsSpan((y - 1) * stride, stride);
            for (var i = 0; i < stride; i++)
            {
                // The neighbours are bytes already restored, of the same channel one pixel back
                // and one row up, so rows must go top to bottom and bytes left to right.
                // Neighbours outside the image count as 0.
                int left = i >= channels ? output[i - channels] : 0;
                int up = previous.IsEmpty ? 0 : previous[i];
                int upLeft = previous.IsEmpty || i < channels ? 0 : previous[i - channels];
                var predictor = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"{path}: row {y} has unknown filter {filter}."),
                };
                // The sum wraps at 256, as the filters require: 200 + 100 is stored as 44.
                output[i] = (byte)(line[i] + predictor);
            }
        }

        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            rgba[(p * 4) + 0] = pixels[(p * channels) + 0];
            rgba[(p * 4) + 1] = pixels[(p * channels) + 1];
            rgba[(p * 4) + 2] = pixels[(p * channels) + 2];
            rgba[(p * 4) + 3] = channels == 4 ? pixels[(p * channels) + 3] : (byte)255;
        }

        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks whichever neighbour is closest to a + b - c, with ties going to a, then b. For a = 10,
    /// b = 20, c = 12 the estimate is 18 and the distances are 8, 2 and 6, so b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
