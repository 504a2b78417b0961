using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Corvane.GameFramework;
using Engine;

/// <summary>One level's record in the levels table.</summary>
[Serializable]
public class LevelsData
{
    public int ID;
    /// <summary>Tile kinds and counts: entries "T13|6" (block id, "|", tile count) joined by "_".</summary>
    public string Formation = "";
    /// <summary>The block-table column that names each kind's asset, e.g. "Group_01".</summary>
    public string FormationGroup = "";
    /// <summary>The countdown in seconds.</summary>
    public int Timer;
    /// <summary>The name part of the pre-placed layout "OnBoardData/Level{0}"; empty for none.</summary>
    public string InBoardFormatV2 = "";
    /// <summary>A difficulty label; "Hard" shows the hard-mode badge.</summary>
    public string Difficult = "";

    public const string HARD = "Hard";
}

/// <summary>One tile block: its id ("T13") and, per formation group, the tile kind (asset name) it stands for.</summary>
[Serializable]
public class BlockConfigData
{
    public string ID = "";
    public string Group_01 = "";
    public string Group_02 = "";
    public string Group_03 = "";
    public string Group_04 = "";
    public string Group_05 = "";
    public string Group_06 = "";
    public string Group_07 = "";
    public string Group_08 = "";
    public string Group_09 = "";
    public string Group_10 = "";
    public string Group_11 = "";
    public string Group_12 = "";
    public string Group_13 = "";
    public string Group_14 = "";
    public string Group_15 = "";
    public string Group_16 = "";
    public string Group_17 = "";
    public string Group_18 = "";
    public string Group_19 = "";
    public string Group_20 = "";
    public string Group_21 = "";
    public string Group_22 = "";
    public string Group_23 = "";
    public string Group_24 = "";
    public string Group_25 = "";
    public string Group_26 = "";
    public string Group_27 = "";
    public string Group_28 = "";
    public string Group_29 = "";
    public string Group_30 = "";
    public string Group_31 = "";
    public string Group_32 = "";
    public string Group_33 = "";
    public string Group_34 = "";
    public string Group_35 = "";
    public string Group_36 = "";
    public string Group_37 = "";
    public string Group_38 = "";
    public string Group_39 = "";
    public string Group_40 = "";
    public string Group_41 = "";
    public string Group_42 = "";
    public string Group_43 = "";
    public string Group_44 = "";
    public string Group_45 = "";
    public string Group_46 = "";
    public string Group_47 = "";
    public string Group_48 = "";
    public string Group_49 = "";
    public string Group_50 = "";
    public string Group_51 = "";
    public string Group_52 = "";
    public string Group_53 = "";
    public string Group_54 = "";
    public string Group_55 = "";
    public string Group_56 = "";
    public string Group_57 = "";
    public string Group_58 = "";
    public string Group_59 = "";
    public string Group_60 = "";
    public string Group_61 = "";
    public string Group_62 = "";
    public string Group_63 = "";
    public string Group_64 = "";
    public string Group_65 = "";
    public string Group_66 = "";
    public string Group_67 = "";
    public string Group_68 = "";
    public string Group_69 = "";

    public const int GroupCount = 69;

    /// <summary>The column name of group number <paramref name="n"/> (1-based): "Group_01" ... "Group_69".</summary>
    public static string GroupName(int n) => "Group_" + n.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}

[Serializable]
public class SerializableVector3
{
    public float x, y, z;

    public SerializableVector3() { }
    public SerializableVector3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }

    public static implicit operator Vector3(SerializableVector3 v) => new(v.x, v.y, v.z);
    public static implicit operator SerializableVector3(Vector3 v) => new(v.X, v.Y, v.Z);

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "[{0}, {1}, {2}]", x, y, z);
}

[Serializable]
public class SerializableQuaternion
{
    public float x, y, z, w;

    public SerializableQuaternion() { }
    public SerializableQuaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    /// <summary>The rotation; a zero (unset) quaternion reads as no rotation.</summary>
    public static implicit operator Quaternion(SerializableQuaternion q) => MathEx.NormalizeSafe(new Quaternion(q.x, q.y, q.z, q.w));
    public static implicit operator SerializableQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
