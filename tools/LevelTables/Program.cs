using LevelTableTool;

// Writes the level table, the block table and the layout files into a data folder (default: the repo's data/),
// then prints every level's board as built uncapped and under the tile cap.
//   dotnet run --project tools/LevelTables -c Release -- [data-folder]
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

static string FindRepoRoot()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "TileHeap.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("run inside the repository or pass the data folder");
}
