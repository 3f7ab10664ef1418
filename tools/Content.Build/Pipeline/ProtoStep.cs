/*
 * Gathers the proto texts under the project's proto folder into one table and registers it as a
 * single bundle. SourceText.Files supplies the files in a fixed order and the sorted dictionary
 * orders the names ordinally, so the table's input does not depend on the machine. A missing
 * folder still leads to a bundle, made from an empty dictionary.
 */
using System.Text;

namespace Content.Build;

/// <summary>
/// Protocol definitions → <c>luares/protodata.assetbundle</c>: one bytes asset holding the table of every
/// <c>proto/*.proto</c> text, each named by its file name up to the first '.'.
/// </summary>
public static class ProtoStep
{
    public const string BundlePath = "luares/protodata.assetbundle";

    public static void Run(ContentBuild build)
    {
        var dir = Path.Combine(build.project.root, "proto");
        var texts = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in SourceText.Files(dir, "*.proto"))
        {
            var source = Path.Combine(dir, file);
            var fileName = Path.GetFileName(file);
            // Folders are not part of the name: a/hero.proto and b/hero.v2.proto both give "hero",
            // and the second one stops the build at TryAdd below.
            var name = fileName[..fileName.IndexOf('.')];
            if (name.Length == 0) throw new ContentBuildException($"{source}: a proto file needs a name before its first '.'");
            var text = SourceText.Read(source);
            if (!Ascii.IsValid(text))
                throw new ContentBuildException($"{source}: proto text must be ASCII (the client reads other bytes as '?')");
            if (!texts.TryAdd(name, text)) throw new ContentBuildException($"{source}: a second proto named '{name}'");
        }
        var table = ProtoTexts.Write(texts);
        build.AddBundle(BundlePath, w => w.AddBytes(BundlePaths.MainAssetName(BundlePath), table), dir);
    }
}
