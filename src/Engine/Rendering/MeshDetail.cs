namespace Engine.Rendering;

/// <summary>How finely meshes are drawn: the quality level picks one, the art builds a mesh for each.</summary>
public enum MeshDetail
{
    Low = 0,
    Medium = 1,
    Full = 2,
}

/// <summary>
/// One shape built at every <see cref="MeshDetail"/>: built once and shared by every renderer that draws
/// it, so each detail level still draws as one instanced batch. A missing level falls back to the next
/// finer one.
/// </summary>
public sealed class DetailMeshes
{
    readonly MeshData?[] _byDetail = new MeshData?[3];

    public DetailMeshes(MeshData full, MeshData? medium = null, MeshData? low = null)
    {
        _byDetail[(int)MeshDetail.Full] = full ?? throw new ArgumentNullException(nameof(full));
        _byDetail[(int)MeshDetail.Medium] = medium;
        _byDetail[(int)MeshDetail.Low] = low;
    }

    public MeshData Full => _byDetail[(int)MeshDetail.Full]!;

    public MeshData For(MeshDetail detail)
    {
        for (int i = Math.Clamp((int)detail, 0, 2); i < 2; i++)
            if (_byDetail[i] is { } m) return m;
        return Full;
    }
}
