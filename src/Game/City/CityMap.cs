/*
 * Paints a city layout into a texture and encodes textures as PNG. Render sizes the picture from
 * the world bounds, then lays flat rectangles over one another through Fill, so the paint order
 * decides what stays visible. WritePng takes a finished texture, compresses its rows and wraps
 * them in chunks, with Chunk, Crc and BigEndian supplying the framing. The two halves share no
 * state but the texture's pixel array, stored row by row from the north edge.
 */
using System.IO.Compression;
using OutbreakCity.Engine;

namespace OutbreakCity.Game.City;

/// <summary>
/// A top-down picture of the city, north (+z) up, for the map and the minimap: pixel (0, 0) is the
/// world corner (MinX, MaxZ), and one pixel covers 1 / pixelsPerUnit units.
/// </summary>
public static class CityMap
{
    public static readonly Color WaterColor = Color.FromHex(0x2E6F9E);
    public static readonly Color GroundColor = Color.FromHex(0x8FA876);
    public static readonly Color PavementColor = Color.FromHex(0xC8C6BE);
    public static readonly Color RoadColor = Color.FromHex(0x45484D);
    public static readonly Color BuildingColor = Color.FromHex(0xE3A65B);
    public static readonly Color ParkColor = Color.FromHex(0x5E9E4A);
    public static readonly Color LotColor = Color.FromHex(0x8E8F93);
    public static readonly Color YardColor = Color.FromHex(0xA7A08F);
    public static readonly Color BaseColor = Color.FromHex(0x6E8F4A);

    public static int PixelX(float x, float pixelsPerUnit) => (int)MathF.Floor((x - CityLayout.MinX) * pixelsPerUnit);
    /// <summary>
    /// Z is measured down from MaxZ because picture rows grow southwards: at 0.5 pixels per unit, z
    /// = 650 gives row 0 and z = 0 gives row 325.
    /// </summary>
    public static int PixelY(float z, float pixelsPerUnit) => (int)MathF.Floor((CityLayout.MaxZ - z) * pixelsPerUnit);

    public static Texture Render(CityLayout city, float pixelsPerUnit = 0.5f)
    {
        // Written as a negated comparison so that NaN is rejected too; a plain "<= 0" test would
        // let it through.
        if (!(pixelsPerUnit > 0f) || pixelsPerUnit > 2f)
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"Map scale {pixelsPerUnit} must be above 0 and at most 2 pixels per unit.");
        // Rounding up keeps a partly covered last column or row. At the default scale the 3500 by
        // 2150 world becomes 1750 by 1075 pixels.
        int w = Math.Max(1, (int)MathF.Ceiling(CityLayout.WorldBounds.width * pixelsPerUnit));
        int h = Math.Max(1, (int)MathF.Ceiling(CityLayout.WorldBounds.depth * pixelsPerUnit));
        var tex = new Texture(w, h) { pointFilter = true };

        // Each fill overwrites what lies beneath, so the order matters: water everywhere, land
        // north of the quay, piers over the water, then blocks, roads and finally buildings.
        Fill(tex, CityLayout.WorldBounds, WaterColor, pixelsPerUnit);
        Fill(tex, new AreaRect(CityLayout.MinX, city.quayZ, CityLayout.MaxX, CityLayout.MaxZ), GroundColor, pixelsPerUnit);
        foreach (var pier in city.piers) Fill(tex, pier, PavementColor, pixelsPerUnit);
        foreach (var b in city.blocks)
        {
            // Verges get no pavement, so the colour already painted there stays.
            if (b.kind is BlockKind.Verge) continue;
            Fill(tex, b.area, PavementColor, pixelsPerUnit);
            Color? lot = b.kind switch
            {
                BlockKind.Park => ParkColor,
                BlockKind.ParkingLot => LotColor,
                BlockKind.Harbour => YardColor,
                BlockKind.Base => BaseColor,
                _ => null,
            };
            // Only the inner lot is recoloured, leaving pavement in the rest of the block's area;
            // kinds without a lot colour stay pavement throughout.
            if (lot is Color c) Fill(tex, b.lot, c, pixelsPerUnit);
        }
        foreach (var r in city.roadSegments) Fill(tex, r, RoadColor, pixelsPerUnit);
        foreach (var r in city.junctionAreas) Fill(tex, r, RoadColor, pixelsPerUnit);
        foreach (var b in city.buildings) Fill(tex, b.footprint, BuildingColor, pixelsPerUnit);
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Clips the rectangle to the texture and treats its far edges as exclusive, so neighbours
    /// sharing an edge don't overlap. At k = 0.5, x from -1990 to -1980 fills columns 5 to 9. A
    /// rectangle whose edges fall in the same pixel paints nothing.
    /// </summary>
    private static void Fill(Texture tex, AreaRect r, Color color, float k)
    {
        int x0 = Math.Max(0, PixelX(r.minX, k)), x1 = Math.Min(tex.width - 1, PixelX(r.maxX, k) - 1);
        int y0 = Math.Max(0, PixelY(r.maxZ, k)), y1 = Math.Min(tex.height - 1, PixelY(r.minZ, k) - 1);
        for (int y = y0; y <= y1; y++)
        {
            int row = y * tex.width;
            for (int x = x0; x <= x1; x++) tex.pixels[row + x] = color;
        }
    }

    // ---- PNG --------------------------------------------------------------------------------

    /// <summary>Writes a texture as an 8-bit RGB PNG (through a temporary file, so a crash never leaves half a picture).</summary>
    /// <summary>Writes the picture whole to a plain file or a new name (see <see cref="OutputFile"/>).</summary>
    public static void WritePng(Texture tex, string path) => OutputFile.Write(path, file => WritePng(tex, file));

    public static void WritePng(Texture tex, Stream output)
    {
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero, which selects PNG's standard compression and filtering,
        // without interlacing.
        var header = new byte[13];
        BigEndian(header, 0, tex.width);
        BigEndian(header, 4, tex.height);
        header[8] = 8; // bit depth
        header[9] = 2; // truecolour RGB
        Chunk(output, "IHDR", header);

        using var raw = new MemoryStream();
        // This stream must be disposed before raw is read, since closing it writes the last
        // compressed data and the checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[1 + tex.width * 3];
            for (int y = 0; y < tex.height; y++)
            {
                row[0] = 0; // no filter
                for (int x = 0; x < tex.width; x++)
                {
                    var c = tex.pixels[y * tex.width + x];
                    row[1 + x * 3] = ToByte(c.r);
                    row[2 + x * 3] = ToByte(c.g);
                    row[3 + x * 3] = ToByte(c.b);
                }
                z.Write(row);
            }
        }
        Chunk(output, "IDAT", raw.ToArray());
        Chunk(output, "IEND", []);
    }

    /// <summary>
    /// Clamping comes before the cast because a byte would wrap: 1.2 gives 306, which would become
    /// 50 instead of 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers the type and the data but not the length, so the first Crc result is
        // fed into the second. The starting value and final inversion belong here, not in Crc,
        // which makes that chaining possible.
        uint crc = Crc(Crc(0xFFFFFFFFu, head.AsSpan(4, 4)), data) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        BigEndian(tail, 0, (int)crc);
        s.Write(tail);
    }

    private static readonly uint[] crcTable = MakeCrcTable();

    /// <summary>
    /// Precomputes the CRC-32 remainder of every byte value, lowest bit first, so Crc can take a
    /// byte per step instead of a bit.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// PNG stores integers with the highest byte first: 1750 is written as 00 00 06 D6.
    /// </summary>
    private static void BigEndian(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }
}
