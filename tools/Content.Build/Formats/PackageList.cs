using Engine.Core;

namespace Content.Build;

/// <summary>
/// The package CRC list file: the CRC list text compressed as one raw LZF stream (no header; the size of the
/// text is not stored).
/// </summary>
public static class PackageList
{
    public static byte[] Compress(byte[] listText)
    {
        if (listText.Length <= 1)
            throw new ContentBuildException("the package CRC list is empty; select bundles for the package folder in project.json");
        return Lzf.Compress(listText)
               ?? throw new ContentBuildException("LZF compression of the package CRC list failed (is liblzf1 installed?)");
    }

    /// <summary>The list text bytes, or null (with one error line) when the stream does not decompress.</summary>
    public static byte[]? Decompress(byte[] file) => Lzf.DecompressGrowing(file);
}
