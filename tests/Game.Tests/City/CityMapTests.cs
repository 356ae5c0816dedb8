/*
 * Checks the map picture drawn from a city layout, first by colour and then as a PNG. The first
 * test turns world points into pixels with the same CityMap functions and compares them with the
 * expected colours. The second writes a tiny texture and decodes the PNG bytes by hand, so no
 * image library is needed. The third writes a real map to the temp folder for a person to open.
 */
using System.IO.Compression;
using OutbreakCity.Engine;
using OutbreakCity.Game.City;

namespace OutbreakCity.Game.Tests.City;

public class CityMapTests
{
    /// <summary>
    /// Render and At have to use the same scale, or a world point would be looked up at the wrong
    /// pixel.
    /// </summary>
    private const float Scale = 0.5f;

    private static Color At(Texture t, float x, float z) => t.GetPixel(CityMap.PixelX(x, Scale), CityMap.PixelY(z, Scale));

    [Fact]
    public void Map_shows_roads_buildings_parks_and_water_where_the_layout_puts_them()
    {
        var city = CityGeneratorTests.City(1);
        var map = CityMap.Render(city, Scale);
        Assert.Equal(1750, map.width);
        Assert.Equal(1075, map.height);

        // Every path's node line is the street's centre line.
        foreach (var p in city.network.paths)
            foreach (var n in p.nodes) Assert.Equal(CityMap.RoadColor, At(map, n.X, n.Z));
        foreach (var j in city.network.junctions) Assert.Equal(CityMap.RoadColor, At(map, j.position.X, j.position.Z));
        // Footprints of 4 units or less on either side are skipped, as they cover too few pixels
        // for a dependable centre sample.
        foreach (var b in city.buildings.Where(b => b.footprint.width > 4 && b.footprint.depth > 4))
            Assert.Equal(CityMap.BuildingColor, At(map, b.footprint.center.X, b.footprint.center.Y));
        foreach (var park in city.blocks.Where(b => b.kind == BlockKind.Park))
            Assert.Equal(CityMap.ParkColor, At(map, park.lot.minX + 2, park.lot.minZ + 2));
        Assert.Equal(CityMap.WaterColor, At(map, 0, CityLayout.MinZ + 5));
        Assert.Equal(CityMap.WaterColor, At(map, 0, city.quayZ - 2 - 70)); // beyond the piers
    }

    [Fact]
    public void Png_round_trips_size_and_pixels()
    {
        var tex = new Texture(3, 2);
        tex.SetPixel(0, 0, CityMap.RoadColor);
        tex.SetPixel(2, 1, CityMap.WaterColor);
        using var ms = new MemoryStream();
        CityMap.WritePng(tex, ms);
        var bytes = ms.ToArray();
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, bytes[..8]);

        // Walk the chunks: IHDR size, then inflate IDAT and compare rows.
        int at = 8, width = 0, height = 0;
        var idat = new MemoryStream();
        while (at < bytes.Length)
        {
            // PNG stores the chunk length as four bytes, highest first.
            int len = bytes[at] << 24 | bytes[at + 1] << 16 | bytes[at + 2] << 8 | bytes[at + 3];
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, len);
            // Width and height are four-byte numbers too; reading the lowest byte of each is
            // enough for sizes below 256.
            if (type == "IHDR") { width = data[3]; height = data[7]; }
            if (type == "IDAT") idat.Write(data);
            // Besides its data a chunk holds 4 bytes of length, 4 of type and 4 of checksum, 12 in
            // all.
            at += 12 + len;
        }
        Assert.Equal((3, 2), (width, height));
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var px = raw.ToArray();
        // Each row is one filter byte and three pixels of three bytes, so two rows are 2 × 10 = 20
        // bytes.
        Assert.Equal(2 * (1 + 3 * 3), px.Length);
        Assert.Equal(new byte[] { 0x45, 0x48, 0x4D }, px[1..4]);          // road, top-left
        // Row 1 starts at byte 10 with its filter byte; the third pixel follows two others, at 10
        // + 1 + 6 = 17.
        Assert.Equal(new byte[] { 0x2E, 0x6F, 0x9E }, px[(10 + 7)..(10 + 10)]); // water, bottom-right
    }

    [Fact]
    public void Map_of_the_city_is_written_for_a_look()
    {
        string path = Path.Combine(Path.GetTempPath(), "outbreak-city-map-seed1.png");
        CityMap.WritePng(CityMap.Render(CityGeneratorTests.City(1), 0.25f), path);
        Assert.True(new FileInfo(path).Length > 1000);
        // A scale of zero would give a picture without size, so Render must refuse it.
        Assert.Throws<ArgumentOutOfRangeException>(() => CityMap.Render(CityGeneratorTests.City(1), 0f));
    }
}
