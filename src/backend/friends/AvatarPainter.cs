/*
 * Builds a square RGBA image in memory and packs it as a PNG without an imaging library. Paint
 * derives the colours and the smile from a seed of the user's id, then asks Shade for the colour
 * at nine points in each pixel and averages them. Encode wraps the finished pixels in the three
 * PNG chunks, and Chunk adds the length and checksum to each. Nothing is kept between calls; the
 * static tables are only read.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kelbrine.Backend;

/// <summary>
/// Paints the pretend social network's profile pictures as PNG: a round face on a coloured ground, its colours and mood
/// drawn from the user's id, or the grey silhouette of a user who has set no picture.
/// </summary>
internal static class AvatarPainter
{
    public const int Smallest = 16;
    public const int Largest = 512;

    private static readonly uint[] Grounds = [0xFF7A59, 0x2389F2, 0x3FB950, 0xB66DFF, 0xFFB020, 0x1FB5B0, 0xF0507A, 0x5C6BC0];
    private static readonly uint[] Skins = [0xFFE0BD, 0xF1C27D, 0xE0AC69, 0xC68642, 0x8D5524];
    private static readonly uint[] Hairs = [0x2B1B10, 0x6B3E1E, 0xD9A441, 0x1F2050, 0xA81F2D];

    /// <summary>
    /// The remainder of each possible byte value under the reflected CRC-32 polynomial, worked out
    /// once so that Chunk can take a whole byte per step instead of eight bits.
    /// </summary>
    private static readonly uint[] CrcTable = [.. Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var bit = 0; bit < 8; bit++)
        {
            c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }

        return c;
    })];

    public static byte[] Paint(string socialId, int size, bool silhouette)
    {
        // An odd size is pulled into range, not refused: 5 becomes 16 and 1000 becomes 512. This
        // also bounds the work, as the largest picture takes 512 * 512 * 4 = 1,048,576 bytes
        // before compression.
        size = Math.Clamp(size, Smallest, Largest);
        var seed = Seeds.Of("picture\n" + socialId);
        // Each trait is drawn with its own last number, 1 to 4, from the same seed. Changing those
        // numbers, or the order or length of a palette, gives existing users a different face.
        var ground = silhouette ? 0xD5D9E0 : Grounds[Seeds.Below(Grounds.Length, seed, 1)];
        var skin = silhouette ? 0xA7AEBA : Skins[Seeds.Below(Skins.Length, seed, 2)];
        var hair = silhouette ? 0xA7AEBA : Hairs[Seeds.Below(Hairs.Length, seed, 3)];
        var smile = 0.05f + (0.06f * Seeds.Below(3, seed, 4));
        var pixels = new byte[size * size * 4];
        const int Samples = 3;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        // Samples sit at 1/6, 3/6 and 5/6 of the pixel each way, which smooths the
                        // edges. Dividing by size makes the drawing the same at every resolution.
                        var u = (x + ((sx + 0.5f) / Samples)) / size;
                        var v = (y + ((sy + 0.5f) / Samples)) / size;
                        var color = Shade(u, v, ground, skin, hair, smile, silhouette);
                        (r, g, b) = (r + (color >> 16 & 0xFF), g + (color >> 8 & 0xFF), b + (color & 0xFF));
                    }
                }

                var at = ((y * size) + x) * 4;
                // Nine samples sum to at most 9 * 255 = 2295 a channel, so the average fits a
                // byte.
                const float Count = Samples * Samples;
                (pixels[at], pixels[at + 1], pixels[at + 2], pixels[at + 3]) =
                    ((byte)(r / Count), (byte)(g / Count), (byte)(b / Count), 255);
            }
        }

        return Encode(size, pixels);
    }

    // The picture in unit coordinates, with y downwards: shoulders, head, hair, and for a real picture a face.
    private static uint Shade(float u, float v, uint ground, uint skin, uint hair, float smile, bool silhouette)
    {
        // Below 1 is inside the ellipse around (cu, cv) with radii ru and rv, and 1 is its edge.
        static float Distance(float u, float v, float cu, float cv, float ru, float rv) =>
            MathF.Sqrt(MathF.Pow((u - cu) / ru, 2) + MathF.Pow((v - cv) / rv, 2));

        var shirt = silhouette ? skin : Darker(ground, 0.55f);
        // The first shape that matches wins, so the tests run from front to back. The shoulders
        // start at 1.08 - 0.36 = 0.72 and the head ends at 0.74, so the shirt hides the chin's
        // tip.
        if (Distance(u, v, 0.5f, 1.08f, 0.42f, 0.36f) < 1)
        {
            return shirt;
        }

        var head = Distance(u, v, 0.5f, 0.47f, 0.24f, 0.27f);
        if (head >= 1)
        {
            return ground;
        }

        // The hairline is at 0.28 in the middle and drops towards the sides: at u = 0.7 it is
        // about 0.34. Being tested after the head, hair cannot stick out beyond it.
        if (v < 0.36f && Distance(u, v, 0.5f, 0.42f, 0.26f, 0.24f) < 1 && v < 0.28f + (0.08f * MathF.Abs(u - 0.5f) / 0.26f))
        {
            return hair;
        }

        if (silhouette)
        {
            return skin;
        }

        var eye = MathF.Min(Distance(u, v, 0.41f, 0.46f, 0.028f, 0.036f), Distance(u, v, 0.59f, 0.46f, 0.028f, 0.036f));
        if (eye < 1)
        {
            return 0x30336E;
        }

        // The mouth is the rim of an ellipse, cut off above 0.58 so that only the lower arc is
        // left. With a smile of 0.05 its lowest part lies between about 0.64 and 0.66.
        var mouth = Distance(u, v, 0.5f, 0.55f, 0.1f, 0.06f + smile);
        if (mouth is > 0.82f and < 1 && v > 0.58f)
        {
            return 0x8E2B3A;
        }

        var cheek = MathF.Min(Distance(u, v, 0.36f, 0.56f, 0.04f, 0.03f), Distance(u, v, 0.64f, 0.56f, 0.04f, 0.03f));
        return cheek < 1 ? Mix(skin, 0xF0507A, 0.35f) : skin;
    }

    private static uint Darker(uint color, float keep) => Mix(color, 0x1F2050, 1 - keep);

    /// <summary>
    /// Blends channel by channel: t = 0 gives a, t = 1 gives b, and fractions are cut off. Red 255
    /// mixed with 240 at 0.35 is 249.75, stored as 249.
    /// </summary>
    private static uint Mix(uint a, uint b, float t)
    {
        uint Channel(int shift) => (uint)((((a >> shift) & 0xFF) * (1 - t)) + (((b >> shift) & 0xFF) * t));
        return (Channel(16) << 16) | (Channel(8) << 8) | Channel(0);
    }

    private static byte[] Encode(int size, byte[] rgba)
    {
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Width, height, bit depth 8 and colour type 6, which is RGBA. The last three bytes stay
        // zero: standard compression and filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        (header[8], header[9]) = (8, 6);
        Chunk(png, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // The inner using must end before raw is read, because disposing the stream writes the
            // last compressed block and the checksum.
            using (var zlib = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                for (var row = 0; row < size; row++)
                {
                    // PNG wants a filter type before every row; 0 means the row's bytes are stored
                    // unfiltered.
                    zlib.WriteByte(0);
                    zlib.Write(rgba, row * size * 4, size * 4);
                }
            }

            Chunk(png, "IDAT", raw.ToArray());
        }

        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The type must be four ASCII characters, as exactly four bytes are set aside for it. The
    /// length counts the data alone, while the checksum covers type and data.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        png.Write(typed);
        var crc = typed.Aggregate(0xFFFFFFFFu, (c, value) => CrcTable[(c ^ value) & 0xFF] ^ (c >> 8)) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        png.Write(word);
    }
}
