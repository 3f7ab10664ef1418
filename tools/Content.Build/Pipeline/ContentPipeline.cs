namespace Content.Build;

/// <summary>Runs every build step over a content source folder and returns the finished output in memory.</summary>
public static class ContentPipeline
{
    /// <param name="contentRoot">The source folder holding <c>project.json</c>.</param>
    /// <param name="steps">
    /// Further steps of the tool (art, shaders, fonts, templates, …): they run first, may register asset kinds
    /// for <c>bundles/*.json</c> and add bundles, CDN files and built-in assets.
    /// </param>
    public static ContentOutput Build(string contentRoot, IEnumerable<Action<ContentBuild>>? steps = null)
    {
        var build = new ContentBuild(ContentProject.Load(contentRoot));
        foreach (var step in steps ?? []) step(build);
        FontStep.Run(build);
        SkeletonStep.Run(build);
        AtlasStep.Run(build);
        ToneSoundStep.Run(build);
        TemplateStep.Run(build);
        BundleSourceStep.Run(build);
        LuaChunkStep.Run(build);
        ProtoStep.Run(build);
        WordListStep.Run(build);
        AvatarImagesStep.Run(build);
        return build.Finish();
    }
}
