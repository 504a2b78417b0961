/*
 * Draws pairs of tile kinds into one floor-coloured RGB buffer and saves it as a PNG encoded by
 * hand. Write sizes the buffer from the pair count, pastes each kind's chosen views through Paste,
 * rules a divider between the two sides, then hands the buffer to WritePng. Colours stay as 0 to 1
 * vectors, row by row from the top, until WritePng turns them into bytes.
 */
using System.IO.Compression;
using System.Numerics;
using Engine.Rendering;
using Morvela3D;

namespace LevelTableTool;

/// <summary>
/// Pairs of kinds side by side as the heap shows them, one pair a row: the first kind's poses, a gap, the
/// second kind's, on the box's floor colour with the tiles' dark outline. Written as PNG files to look at.
/// </summary>
public static class ContactSheet
{
    /// <summary>
    /// Indices into a look's Views, so each must exist there; the array's length also sets the
    /// sheet's width.
    /// </summary>
    static readonly int[] Poses = { 0, 2, 4, 7, 8 };
    const int Gap = 24;
    static readonly Vector3 Outline = new(58 / 255f, 40 / 255f, 78 / 255f);

    public static void Write(string path, IReadOnlyList<Likeness> pairs, RenderQuality quality)
    {
        // Cells are narrower than a snapshot, so neighbouring poses overlap by the snapshot's
        // outer margins.
        int cell = TileSnapshot.Size * 2 / 3;
        // An empty list still gets one blank row, which keeps the image height above zero.
        int w = cell * Poses.Length * 2 + Gap, h = cell * Math.Max(1, pairs.Count);
        var floor = FloorColour();
        var rgb = new Vector3[w * h];
        Array.Fill(rgb, floor);
        for (int row = 0; row < pairs.Count; row++)
        {
            var kinds = new[] { pairs[row].A, pairs[row].B };
            for (int side = 0; side < 2; side++)
            {
                var look = TileLikeness.Look(kinds[side], quality);
                // Subtracting half the size difference centres the snapshot on its cell; the row
                // bounds stop its overhang from painting over other pairs.
                for (int p = 0; p < Poses.Length; p++)
                    Paste(rgb, w, look.Views[Poses[p]], side * (cell * Poses.Length + Gap) + p * cell - (TileSnapshot.Size - cell) / 2, row * cell - (TileSnapshot.Size - cell) / 2, row * cell, cell);
            }
            for (int y = row * cell; y < row * cell + cell; y++)
                for (int x = cell * Poses.Length + Gap / 2 - 1; x <= cell * Poses.Length + Gap / 2; x++) rgb[y * w + x] = Outline;
        }
        WritePng(path, w, h, rgb);
    }

    /// <summary>A snapshot over the sheet, clipped to its row, with a two-pixel outline around it.</summary>
    static void Paste(Vector3[] rgb, int w, TileSnapshot s, int ox, int oy, int rowTop, int rowHeight)
    {
        const int n = TileSnapshot.Size;
        int h = rgb.Length / w;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int tx = ox + x, ty = oy + y;
                if (tx < 0 || tx >= w || ty < rowTop || ty >= Math.Min(h, rowTop + rowHeight)) continue;
                float c = s.Cover[y * n + x];
                float edge = 0f;
                // Takes the strongest cover within about two pixels; the limit of 5 drops only the
                // corners, where 4 + 4 = 8. The uint casts turn negative coordinates into huge
                // values, so one comparison checks both bounds.
                for (int dy = -2; dy <= 2; dy++)
                    for (int dx = -2; dx <= 2; dx++)
                        if ((uint)(x + dx) < n && (uint)(y + dy) < n && dx * dx + dy * dy <= 5) edge = MathF.Max(edge, s.Cover[(y + dy) * n + x + dx]);
                // The outline goes under the tile, so it shows only where the tile's own cover is
                // partial or zero.
                var under = Vector3.Lerp(rgb[ty * w + tx], Outline, edge);
                rgb[ty * w + tx] = Vector3.Lerp(under, s.Rgb[y * n + x], c);
            }
    }

    static Vector3 FloorColour()
    {
        var tex = BoardArt.BuildTexture();
        var sum = Vector3.Zero;
        for (int y = 0; y < tex.Height; y++)
            for (int x = 0; x < tex.Width; x++)
            {
                var c = tex.GetPixel(x, y);
                sum += new Vector3(c.R, c.G, c.B) / 255f;
            }
        return sum / (tex.Width * tex.Height);
    }

    public static void WritePng(string path, int w, int h, Vector3[] rgb)
    {
        // Each PNG row starts with a filter byte, left at 0 for unfiltered, hence the extra byte
        // in the stride.
        var raw = new byte[h * (w * 3 + 1)];
        for (int y = 0; y < h; y++)
        {
            int o = y * (w * 3 + 1);
            for (int x = 0; x < w; x++)
            {
                var c = rgb[y * w + x];
                raw[o + 1 + x * 3] = (byte)Math.Clamp(MathF.Round(c.X * 255f), 0, 255);
                raw[o + 2 + x * 3] = (byte)Math.Clamp(MathF.Round(c.Y * 255f), 0, 255);
                raw[o + 3 + x * 3] = (byte)Math.Clamp(MathF.Round(c.Z * 255f), 0, 255);
            }
        }
        using var zipped = new MemoryStream();
        // The compressor must be disposed before the buffer is read, since that writes out the
        // last of the stream.
        using (var z = new ZLibStream(zipped, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
        using var f = File.Create(path);
        f.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BigEndian(header, 0, (uint)w);
        BigEndian(header, 4, (uint)h);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        Chunk(f, "IHDR", header);
        Chunk(f, "IDAT", zipped.ToArray());
        Chunk(f, "IEND", Array.Empty<byte>());
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers the type and data but not the length, chained over both spans and
        // inverted once at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, head.AsSpan(4)), data) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        BigEndian(tail, 0, crc);
        s.Write(tail);
    }

    static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }

    static void BigEndian(byte[] b, int at, uint v)
    {
        // Most significant byte first, as PNG requires: 800 becomes 0, 0, 3, 32.
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }
}
