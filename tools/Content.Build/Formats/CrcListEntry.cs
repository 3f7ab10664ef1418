namespace Content.Build;

/// <summary>One line of a CRC list: the bundle path, its 32-hex version hash and its CRC32.</summary>
public readonly record struct CrcListEntry(string path, string hash, uint crc);
