using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Morvela3D;

/// <summary>
/// The collections' art, drawn in code: each card's picture is its tile kind seen from the front and a
/// little above, flat-shaded from the kind's own mesh and texture; the set themes, the card colours and
/// the set avatars (the set's rarest card on its theme colour).
/// </summary>
public static class CollectionArt
{
    public const int PictureSize = 256;
    public static readonly string[] BoosterIcons = { "booster_magnet", "booster_undo", "booster_timer" };

    public readonly record struct Look(Color32 Light, Color32 Dark);

    static readonly Dictionary<string, Sprite> Pictures = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Sprite> Icons = new(StringComparer.Ordinal);

    public static Look Theme(CollectionType t) => t switch
    {
        CollectionType.Blue => new(Color32.FromHex(0xD6ECFF), Color32.FromHex(0x3D8BFF)),
        CollectionType.Red => new(Color32.FromHex(0xFFE0DC), Color32.FromHex(0xE5484D)),
        CollectionType.Green => new(Color32.FromHex(0xDDF7DA), Color32.FromHex(0x3FAE4A)),
        CollectionType.Purple => new(Color32.FromHex(0xEEE2FF), Color32.FromHex(0x8A5CF6)),
        CollectionType.Orange => new(Color32.FromHex(0xFFEBD6), Color32.FromHex(0xF08C28)),
        CollectionType.Pink => new(Color32.FromHex(0xFFE3F1), Color32.FromHex(0xE85AA0)),
        _ => new(Color32.FromHex(0xFFF6CC), Color32.FromHex(0xE0B000)),
    };

    public static Look CardLook(CardType t) => t switch
    {
        CardType.Blue => new(Color32.FromHex(0x7CC4FF), Color32.FromHex(0x2F7CE0)),
        CardType.Green => new(Color32.FromHex(0x8EE08A), Color32.FromHex(0x35A14A)),
        CardType.Orange => new(Color32.FromHex(0xFFC27A), Color32.FromHex(0xE97B1E)),
        CardType.Pink => new(Color32.FromHex(0xFFA8D2), Color32.FromHex(0xD9468E)),
        CardType.Purple => new(Color32.FromHex(0xC7A6FF), Color32.FromHex(0x7B4BE0)),
        CardType.Teal => new(Color32.FromHex(0x7FE6DA), Color32.FromHex(0x1FA596)),
        _ => new(Color32.FromHex(0xFFE27A), Color32.FromHex(0xF09A12)),
    };

    public static Sprite? Icon(string id)
    {
        lock (Icons)
        {
            if (!Icons.TryGetValue(id, out var s)) Icons[id] = s = new Sprite(id, IconArt.Build(id, 128));
            return s;
        }
    }

    /// <summary>The card's picture: its tile kind, or its name's first letter when no tile has that name.</summary>
    public static Sprite? CardPicture(Card c)
    {
        if (!TileArt.IsKind(c.Name)) return null;
        lock (Pictures)
            if (Pictures.TryGetValue(c.Name, out var known)) return known;
        // drawn outside the lock: a worker drawing ahead never holds up the main thread's own request
        var made = new Sprite(c.Name.ToLowerInvariant(), RenderKind(c.Name, PictureSize));
        lock (Pictures)
        {
            if (!Pictures.TryGetValue(c.Name, out var s)) Pictures[c.Name] = s = made;
            return s;
        }
    }

    /// <summary>
    /// Draws the catalogue's card pictures ahead on a worker (a set's are about 20 ms each), so the tab and the
    /// set popups find them ready: the pictures are the same whoever draws them first.
    /// </summary>
    public static void DrawAhead(IEnumerable<Collection> sets)
    {
        // the sets' avatars first: the tab shows them all at once
        var all = sets.ToList();
        var cards = all.Select(AvatarCard).OfType<Card>().Concat(all.SelectMany(c => c.Cards.Values)).ToList();
        Task.Run(() =>
        {
            try
            {
                foreach (var card in cards) CardPicture(card);
            }
            catch (Exception e)
            {
                Log.Warning($"[CollectionArt] drawing the card pictures ahead stopped: {e.Message}");
            }
        });
    }

    /// <summary>The set's avatar: its first rare card's picture (else its first card's).</summary>
    public static Sprite? AvatarSprite(Collection c)
    {
        var card = AvatarCard(c);
        return card == null ? null : CardPicture(card);
    }

    static Card? AvatarCard(Collection c) => c.Cards.Values.FirstOrDefault(k => k.Type == CardType.Rare) ?? c.Cards.Values.FirstOrDefault();

    /// <summary>
    /// A tile kind drawn in 2D: its mesh turned to face the viewer, each triangle filled with its texture's
    /// colour at the triangle's middle, lit from the upper left, far triangles first.
    /// </summary>
    public static ImageData RenderKind(string kind, int size)
    {
        var mesh = ArtCatalog.TileMesh(kind);
        var tex = ArtCatalog.TileTexture(kind);
        var img = new ImageData(size, size);
        var rot = Matrix4x4.CreateRotationX(-0.35f) * Matrix4x4.CreateRotationY(0.3f);
        var p = mesh.Positions.Select(v => Vector3.Transform(v, rot)).ToArray();
        var (min, max) = Bounds(p);
        float extent = MathF.Max(max.X - min.X, max.Y - min.Y);
        float scale = size * 0.86f / MathF.Max(extent, 1e-4f);
        var centre = (min + max) / 2;
        Vector2 Screen(Vector3 v) => new(size / 2f + (v.X - centre.X) * scale, size / 2f - (v.Y - centre.Y) * scale);
        var light = Vector3.Normalize(new Vector3(-0.5f, 0.8f, 0.6f));
        var tris = new List<(float Depth, int I)>();
        for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
            tris.Add(((p[mesh.Indices[i]].Z + p[mesh.Indices[i + 1]].Z + p[mesh.Indices[i + 2]].Z) / 3f, i));
        // the viewer looks along -z: the farthest (lowest z) first
        tris.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var (_, i) in tris)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            var n = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            if (n.Z <= 0f) continue; // facing away
            n = Vector3.Normalize(n);
            var uv = mesh.UVs.Length > c ? (mesh.UVs[a] + mesh.UVs[b] + mesh.UVs[c]) / 3f : new Vector2(0.5f, 0.5f);
            var baseColour = tex.GetPixel(Math.Clamp((int)(uv.X * (tex.Width - 1)), 0, tex.Width - 1), Math.Clamp((int)(uv.Y * (tex.Height - 1)), 0, tex.Height - 1));
            float shade = 0.55f + 0.55f * MathF.Max(0f, Vector3.Dot(n, light));
            var col = new Color32(Byte(baseColour.R * shade), Byte(baseColour.G * shade), Byte(baseColour.B * shade));
            Fill(img, Screen(p[a]), Screen(p[b]), Screen(p[c]), col);
        }
        Outline(img, new Color32(58, 40, 78));
        return img;
    }

    static byte Byte(float v) => (byte)Math.Clamp(v, 0f, 255f);

    static (Vector3, Vector3) Bounds(Vector3[] p)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in p)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }

    static void Fill(ImageData img, Vector2 a, Vector2 b, Vector2 c, Color32 col)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(img.Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(img.Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f) return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                float w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                float w2 = 1f - w0 - w1;
                if (w0 >= -0.01f && w1 >= -0.01f && w2 >= -0.01f) img.SetPixel(x, y, col);
            }
    }

    /// <summary>A dark rim around the drawn shape, as the tiles have in play.</summary>
    static void Outline(ImageData img, Color32 ink)
    {
        int w = img.Width, h = img.Height;
        var solid = new bool[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                solid[y * w + x] = img.GetPixel(x, y).A > 0;
        const int r = 3;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (solid[y * w + x]) continue;
                bool near = false;
                for (int dy = -r; dy <= r && !near; dy++)
                    for (int dx = -r; dx <= r && !near; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        near = nx >= 0 && ny >= 0 && nx < w && ny < h && dx * dx + dy * dy <= r * r && solid[ny * w + nx];
                    }
                if (near) img.SetPixel(x, y, ink);
            }
    }
}
