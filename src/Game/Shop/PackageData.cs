using System.Globalization;
using Corvane.GameFramework;
using Engine;

namespace Morvela3D;

/// <summary>One row of the pack table: a store product's name and what it holds, in the contents text's grammar.</summary>
[Serializable]
public class PackageData
{
    public string BundleName = "";
    public string PackageName = "";
    public string Value = "";
}
