using System.Globalization;
using System.Numerics;
using Engine;

namespace Morvela3D;

// What the level held for the bot's report: the board as built, the countdown, and for a lost level
// where the tiles left were; and a note in the log when the bot finds nothing to tap for a while.
public sealed partial class AutoPlayer
{
    /// <summary>Seconds of game time without a tap to make before the bot says so in the log (once a level).</summary>
    public const float NoTapLogSeconds = 4f;

    int boardTiles, boardKinds;
    float boardTimer, secondsLeft;
    double noTapSince = -1;
    bool noTapLogged;

    void NoteBoard(Level level)
    {
        boardTiles = level.Tiles.Count;
        boardKinds = level.Tiles.Select(t => t.Type).Distinct(StringComparer.Ordinal).Count();
        boardTimer = secondsLeft = level.StartTimer;
        noTapSince = -1;
        noTapLogged = false;
    }

    AutoPlayLevel WithBoard(AutoPlayLevel entry, Level? level, string result)
    {
        bool alive = level is { IsAlive: true };
        return entry with
        {
            Tiles = boardTiles,
            Kinds = boardKinds,
            TimerSeconds = Math.Round(boardTimer, 2),
            SecondsLeft = Math.Round(Math.Max(0f, secondsLeft), 2),
            Lost = result == "lose" && alive ? Loss(level!) : null,
        };
    }

    static AutoPlayLoss Loss(Level level)
    {
        var (reach, box, @out, where) = WhereTilesAre(level);
        return new AutoPlayLoss
        {
            // the countdown ends a level only at zero; any other loss is the bar's
            By = level.levelTimer <= 0f ? "time" : "slots",
            InReach = reach,
            OutOfReach = box,
            OutOfBox = @out,
            Where = where,
        };
    }

    /// <summary>The tiles off the bar: how many a tap reaches, how many lie out of reach in the box, how many are out of it.</summary>
    static (int Reach, int Box, int Out, List<string> Where) WhereTilesAre(Level level)
    {
        var reachable = Reachable(level).Values.SelectMany(l => l).Select(t => t.Tile).ToHashSet();
        int reach = 0, box = 0, @out = 0;
        var where = new List<string>();
        foreach (var t in level.Tiles)
        {
            if (!t.IsAlive || t.IsOnBar || t.IsMovingToBar) continue;
            var p = t.Transform.Position;
            string at = !Level.InBoxVolume(p) ? "out" : reachable.Contains(t) ? "reach" : "box";
            if (at == "out") @out++;
            else if (at == "reach") reach++;
            else box++;
            where.Add(string.Create(CultureInfo.InvariantCulture, $"{t.Type}@({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}) {at}"));
        }
        return (reach, box, @out, where);
    }

    /// <summary>A turn with nothing to tap: after a few seconds of them the bot logs where every tile is, once a level.</summary>
    void NoTap(Level level)
    {
        double now = Time.TimeSinceStartAsDouble;
        if (noTapSince < 0) { noTapSince = now; return; }
        if (noTapLogged || now - noTapSince < NoTapLogSeconds) return;
        noTapLogged = true;
        var (reach, box, @out, where) = WhereTilesAre(level);
        Log.Warning($"[AutoPlayer] level {level.LevelNumber}: no tap to make for {NoTapLogSeconds:0} s ({reach} in reach, {box} in the box out of reach, {@out} out of the box; bar {level.TilesGroup?.Slots.Count ?? 0}/{level.TilesGroup?.Slots.Count + level.TilesGroup?.FreeSlotsRemaining}): {string.Join("; ", where)}");
    }

    void Tapped() => noTapSince = -1;
}
