using System.Globalization;
using System.Text;
using LevelTableTool;
using Morvela3D;

// Writes the level table, the block table and the layout files into a data folder (default: the repo's data/),
// then prints every level's board as built uncapped and under the tile cap.
//   dotnet run --project tools/LevelTables -c Release -- [data-folder]
// Writes the table of the closest pairs of tile kinds and contact sheets of them into a folder:
//   dotnet run --project tools/LevelTables -c Release -- --likeness out-folder [data-folder]
if (args.Length > 0 && args[0] == "--likeness")
{
    if (args.Length < 2) { Console.Error.WriteLine("--likeness needs an output folder"); return 2; }
    return WriteLikeness(args[1], args.Length > 2 ? args[2] : Path.Combine(FindRepoRoot(), "data"));
}
var folder = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "data");
var files = LevelTableGenerator.Generate(LevelCurve.Default);
foreach (var (name, text) in files)
{
    var path = Path.Combine(folder, name);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllText(path, text);
}
Console.WriteLine($"wrote {files.Count} files under {Path.GetFullPath(folder)}");
// the validator's table: what each level builds with the effects on and off
var (levels, blocks, layout) = BuiltBoards.Read(name => files[name]);
Console.Write(BuiltBoards.Table(levels, blocks, layout));
return 0;

static int WriteLikeness(string outFolder, string dataFolder)
{
    const int Listed = 60, Sheet = 24;
    Directory.CreateDirectory(outFolder);
    var boards = BoardKinds.Read(dataFolder);
    var together = BoardKinds.PairsTogether(boards);
    var kinds = TileArt.Sets.Values.SelectMany(k => k).Concat(TileArt.PlaneKindNames).ToList();
    var md = new StringBuilder();
    md.AppendLine(CultureInfo.InvariantCulture, $"# Closest pairs of tile kinds (apart < {TileLikeness.Threshold:0.00} fails on one board)");
    md.AppendLine();
    md.AppendLine(CultureInfo.InvariantCulture, $"apart = sqrt((colour / {Likeness.ColourUnit})² + (shape / {Likeness.ShapeUnit})²); colour in OKLab ΔE × 100, shape 1 − IoU of the silhouettes.");
    foreach (var (name, quality) in TileLikeness.Qualities)
    {
        var all = TileLikeness.AllPairs(kinds, quality);
        var onBoards = all.Where(p => together.ContainsKey(BoardKinds.Key(p.A, p.B))).ToList();
        string Levels(Likeness p) => together.TryGetValue(BoardKinds.Key(p.A, p.B), out var l)
            ? $"{l.Count}: {string.Join(' ', l.Take(6))}{(l.Count > 6 ? " …" : "")}" : "0";
        Table(md, $"{name}: pairs some board holds together", onBoards.Take(Listed), onBoards.Count(p => p.Apart < TileLikeness.Threshold), Levels);
        Table(md, $"{name}: closest pairs of all kinds", all.Take(Listed), all.Count(p => p.Apart < TileLikeness.Threshold), Levels);
        ContactSheet.Write(Path.Combine(outFolder, $"board-{name}.png"), onBoards.Take(Sheet).ToList(), quality);
        ContactSheet.Write(Path.Combine(outFolder, $"closest-{name}.png"), all.Take(Sheet).ToList(), quality);
        // the pairs either side of the threshold, to judge it by eye
        int at = all.FindIndex(p => p.Apart >= TileLikeness.Threshold);
        if (at < 0) at = all.Count;
        ContactSheet.Write(Path.Combine(outFolder, $"threshold-{name}.png"), all.Skip(Math.Max(0, at - 8)).Take(16).ToList(), quality);
        md.AppendLine();
        md.AppendLine(CultureInfo.InvariantCulture, $"threshold-{name}.png, rows in order: {string.Join("; ", all.Skip(Math.Max(0, at - 8)).Take(16))}");
    }
    File.WriteAllText(Path.Combine(outFolder, "likeness.md"), md.ToString());
    // each level's three closest pairs at each quality
    var perLevel = new StringBuilder("| level | quality | closest pairs on its board |\n|---|---|---|\n");
    foreach (var (level, onBoard) in boards)
        foreach (var (name, quality) in TileLikeness.Qualities)
        {
            var close = TileLikeness.AllPairs(onBoard, quality).Take(3);
            perLevel.AppendLine(CultureInfo.InvariantCulture, $"| {level} | {name} | {string.Join("; ", close)} |");
        }
    File.WriteAllText(Path.Combine(outFolder, "levels.md"), perLevel.ToString());
    Console.WriteLine($"wrote {Path.GetFullPath(Path.Combine(outFolder, "likeness.md"))} and its contact sheets");
    return 0;
}

static void Table(StringBuilder md, string heading, IEnumerable<Likeness> pairs, int below, Func<Likeness, string> boards)
{
    md.AppendLine();
    md.AppendLine(CultureInfo.InvariantCulture, $"## {heading} ({below} below the threshold)");
    md.AppendLine();
    md.AppendLine("| # | kinds | apart | colour | shape | boards |");
    md.AppendLine("|---|---|---|---|---|---|");
    foreach (var (p, i) in pairs.Select((p, i) => (p, i)))
        md.AppendLine(CultureInfo.InvariantCulture, $"| {i + 1} | {p.A} / {p.B} | {p.Apart:0.00} | {p.Colour:0.0} | {p.Shape:0.00} | {boards(p)} |");
}

static string FindRepoRoot()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "TileHeap.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("run inside the repository or pass the data folder");
}
