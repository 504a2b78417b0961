using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Corvane.GameFramework;
using Engine;

/// <summary>The levels table: records keyed by their number as decimal text ("1", "2", ...).</summary>
public class LevelsCollection : ConfigBaseV2<LevelsData>
{
    /// <summary>The built-in copy among the streaming assets.</summary>
    public const string BuiltInFile = "Config/LevelsCollection.json";
}
