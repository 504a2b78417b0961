using System.Reflection;
using Engine;
using Engine.Assets;

namespace Corvane.GameFramework;

/// <summary>The game's older configuration manager, with its entries named.</summary>
public class ConfigManager : ConfigManagerBase
{
    public enum ConfigName { GameConfig = 0, FakeNameConfig = 1, LevelConfig = 2 }

    public T? GetConfig<T>(ConfigName name) where T : DataAsset => GetConfig<T>((int)name);
}
