namespace Runeway.Desktop.Rendering;

/// <summary>
/// What the game has handed the GPU and still holds there, counted for the memory benchmark: under
/// software GL textures and mesh buffers live in the process's own C heap. Bytes include mipmaps.
/// </summary>
internal static class UploadedMemory
{
    private static long s_textures, s_textureBytes, s_meshes, s_meshBytes, s_fonts, s_fontBytes, s_meshCpuBytes;

    public static void Texture(long bytes, int count = 1)
    {
        Interlocked.Add(ref s_textures, count);
        Interlocked.Add(ref s_textureBytes, bytes);
    }

    public static void Mesh(long bytes, int count = 1)
    {
        Interlocked.Add(ref s_meshes, count);
        Interlocked.Add(ref s_meshBytes, bytes);
    }

    /// <summary>Bytes of mesh data raylib keeps on the CPU beside the uploaded buffers.</summary>
    public static void MeshCpu(long bytes) => Interlocked.Add(ref s_meshCpuBytes, bytes);

    public static void Font(long bytes, int count = 1)
    {
        Interlocked.Add(ref s_fonts, count);
        Interlocked.Add(ref s_fontBytes, bytes);
    }

    /// <summary>The figures' names for a breakdown; <see cref="Count"/> gives each (kB, counts as they are) without allocating.</summary>
    public static readonly string[] Names =
        ["textures (count)", "textures uploaded", "meshes (count)", "mesh buffers uploaded", "mesh data kept on the CPU", "font faces (count)", "font atlases uploaded"];

    public static long Count(int i) => i switch
    {
        0 => Interlocked.Read(ref s_textures),
        1 => Interlocked.Read(ref s_textureBytes) / 1024,
        2 => Interlocked.Read(ref s_meshes),
        3 => Interlocked.Read(ref s_meshBytes) / 1024,
        4 => Interlocked.Read(ref s_meshCpuBytes) / 1024,
        5 => Interlocked.Read(ref s_fonts),
        6 => Interlocked.Read(ref s_fontBytes) / 1024,
        _ => 0,
    };
}
