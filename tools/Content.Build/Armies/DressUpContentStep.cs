/*
 * Builds the dress-up sample's skeleton sets and registers them as bundles. Run asks Rig for a
 * list of parts per set and passes it to Set, which draws the distinct regions, packs them on one
 * page, derives the atlas and skeleton JSON, and validates them before adding the bundles. A
 * part's region name ties the two outputs together: it names both the atlas rectangle and the path
 * that the skeleton's attachment points to. Each skeleton is written with the same bones and
 * slots, whichever of them its own parts fill.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Mathematics;

namespace Content.Build;

/// <summary>
/// The dress-up sample: one rig shared by a cloth skeleton (skins "101_dress" and "102_dress"), two face sets
/// (skin "101_face", slots "101_head_1".."101_head_6"), two hair sets (skin "101_hair", slots
/// "101_hair_1".."101_hair_8") and a cloud (skin "101_cloud", slot "101_cloud_1"); an attachment is named after its
/// slot. Each set is "&lt;path&gt;_skeletondata.assetbundle" (atlas, page material, skeleton data as the main asset);
/// the cloth also has "&lt;path&gt;_material.assetbundle" (the dress-up material, its page as "_MainTex") and the cloud
/// "&lt;path&gt;.assetbundle" (a texture).
/// </summary>
public static class DressUpContentStep
{
    public const string Folder = "spineres/dress/";
    public const string Cloth = Folder + "cloth_101";
    public static readonly string[] Faces = [Folder + "face_a", Folder + "face_b"];
    public static readonly string[] Hairs = [Folder + "hair_a", Folder + "hair_b"];
    public const string Cloud = Folder + "cloud_101";
    private const string Source = "dress-up sample";

    private static readonly Color32 Skin = new(245, 200, 150, 255);
    private static readonly Color32 Dark = new(40, 36, 48, 255);
    private static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>
    /// The loop index doubles as the variant number. Rig treats 0 as the first look and anything
    /// else as the second, so a third path in Faces or Hairs would repeat the second look under a
    /// new name.
    /// </summary>
    public static void Run(ContentBuild build)
    {
        Set(build, Cloth, Rig.ClothSkins(), withMaterial: true);
        for (var i = 0; i < Faces.Length; i++) Set(build, Faces[i], Rig.FaceSkin(i), withMaterial: false);
        for (var i = 0; i < Hairs.Length; i++) Set(build, Hairs[i], Rig.HairSkin(i), withMaterial: false);
        Set(build, Cloud, Rig.CloudSkin(), withMaterial: false);
        build.AddBundle(Cloud + ".assetbundle", w =>
        {
            // The same drawing as the cloud set's region, here at 96x48 instead of 120x60;
            // CloudImage scales with its arguments.
            w.AddAsset("cloud_101_tex", "texture", new JsonObject { ["texture"] = new JsonObject { ["filter"] = "bilinear", ["wrap"] = "clamp" } },
                CloudImage(96, 48).EncodePng(), "png");
            w.SetMain("cloud_101_tex");
        }, Source);
    }

    /// <summary>A face set (variant 0 or 1) at <paramref name="path"/> whose skin leaves out the named slots.</summary>
    public static void AddFaceSet(ContentBuild build, string path, int variant, params string[] omitSlots) =>
        Set(build, path, Rig.FaceSkin(variant, omitSlots), withMaterial: false);

    /// <summary>One skeleton set: its regions drawn and packed on one page, the atlas, the skeleton data, and for the cloth the material bundle.</summary>
    private static void Set(ContentBuild build, string path, Rig.Part[] parts, bool withMaterial)
    {
        // The last path segment prefixes the asset names: "spineres/dress/cloth_101" gives
        // "cloth_101". A path without a slash is used whole, since LastIndexOf then returns -1.
        var model = path[(path.LastIndexOf('/') + 1)..];
        // Parts with the same region are drawn once, from the first of them, so they must agree on
        // size and art; both arms of a dress share "arm_101" this way. Ordinal sorting keeps the
        // packing input independent of the machine's culture.
        var images = parts.GroupBy(p => p.Region).Select(g => (g.Key, g.First().Draw())).OrderBy(r => r.Key, StringComparer.Ordinal).ToList();
        var pages = AtlasPacker.Pack(images, maxSize: 512);
        // The atlas gives each region page index 0 and only one texture is added, so a second page
        // could not be expressed.
        if (pages.Count != 1) throw new ContentBuildException($"{path}: the dress-up regions do not fit one page");
        var page = pages[0];
        var pageName = model + "_page";
        var png = page.image.EncodePng();
        var atlas = Atlas(pageName, page);
        var skeletonJson = Rig.Skeleton(model, parts).ToJsonString();
        // The 0.01 here matches the "scale" written into the skeleton asset below; change both
        // together so that the check applies to what is shipped.
        SkeletonStep.Validate(path, skeletonJson, atlas, 0.01f, model);
        // Cloned at each use, because a JsonNode accepts one parent and the cloth adds its page
        // texture to two bundles.
        var texFields = new JsonObject { ["texture"] = new JsonObject { ["filter"] = "bilinear", ["wrap"] = "clamp" } };
        build.AddBundle(path + "_skeletondata.assetbundle", w =>
        {
            ArmiesShaders.AddOne(w, ArmiesShaders.SkeletalUI);
            w.AddAsset(pageName, "texture", texFields.DeepClone().AsObject(), png, "png");
            w.AddAsset(pageName + "_mat", "material", payload: Material(ArmiesShaders.SkeletalUI, pageName), payloadExtension: "json");
            // Cloning leaves the captured atlas without a parent, so the callback does not consume
            // it.
            w.AddAsset(model + "_atlas", "skelAtlas", new JsonObject { ["skelAtlas"] = atlas.DeepClone() });
            var data = model + "_skeletondata";
            w.AddAsset(data, "skeleton", new JsonObject
            {
                ["skeleton"] = new JsonObject { ["atlas"] = TemplateData.Asset(null, model + "_atlas"), ["scale"] = 0.01, ["defaultMix"] = 0.1 },
            }, SourceText.Bytes(skeletonJson), "json");
            w.SetMain(data);
        }, Source);
        if (!withMaterial) return;
        build.AddBundle(path + "_material.assetbundle", w =>
        {
            ArmiesShaders.AddOne(w, ArmiesShaders.DressUp);
            // The dress-up material refers to the page by this asset name, so the same PNG is
            // added to this bundle too.
            w.AddAsset(pageName, "texture", texFields.DeepClone().AsObject(), png, "png");
            var name = model + "_material";
            w.AddAsset(name, "material", payload: Material(ArmiesShaders.DressUp, pageName), payloadExtension: "json");
            w.SetMain(name);
        }, Source);
    }

    private static byte[] Material(string shader, string texture) => SourceText.Bytes(new JsonObject
    {
        ["shader"] = shader,
        ["textures"] = new JsonObject { ["_MainTex"] = new JsonObject { ["texture"] = TemplateData.Asset(null, texture) } },
    }.ToJsonString());

    /// <summary>The atlas in the runtime's format (rectangles from the page's top-left).</summary>
    private static JsonObject Atlas(string pageName, AtlasPage page)
    {
        var regions = new JsonArray();
        // Placements count y from the bottom of the page while the atlas counts from the top,
        // hence the flip: on a page 256 high, a region at y 10 with height 64 gets 256 - 10 - 64 =
        // 182. Regions are stored untrimmed and unrotated, so the offsets are zero and the
        // original size equals the packed size.
        foreach (var r in page.placements.OrderBy(r => r.name, StringComparer.Ordinal))
            regions.Add(new JsonObject
            {
                ["name"] = r.name, ["page"] = 0, ["x"] = r.x, ["y"] = page.image.height - r.y - r.height, ["w"] = r.width, ["h"] = r.height,
                ["rotate"] = false, ["offsetX"] = 0, ["offsetY"] = 0, ["origW"] = r.width, ["origH"] = r.height,
            });
        return new JsonObject
        {
            ["pages"] = new JsonArray(new JsonObject
            {
                ["name"] = pageName, ["texture"] = TemplateData.Asset(null, pageName), ["material"] = TemplateData.Asset(null, pageName + "_mat"),
                ["width"] = page.image.width, ["height"] = page.image.height, ["filter"] = "linear", ["wrap"] = "clamp",
            }),
            ["regions"] = regions,
        };
    }

    /// <summary>
    /// Centres and radii are fractions of the width and height, so the shape survives a change of
    /// size at the same proportions. At 96x48 the first circle sits at (28.8, 20.16) with radius
    /// 14.4.
    /// </summary>
    private static Image CloudImage(int w, int h)
    {
        var img = new Image(w, h, new Color32(0, 0, 0, 0));
        var c = new Color32(250, 250, 255, 230);
        img.FillCircle(w * 0.30f, h * 0.42f, h * 0.30f, c);
        img.FillCircle(w * 0.52f, h * 0.55f, h * 0.38f, c);
        img.FillCircle(w * 0.72f, h * 0.42f, h * 0.28f, c);
        img.FillRoundedRect(w * 0.18f, h * 0.14f, w * 0.64f, h * 0.30f, h * 0.14f, c);
        return img;
    }

    /// <summary>The shared rig: bones, slots in draw order and the parts each set puts into its slots.</summary>
    private static class Rig
    {
        /// <summary>One attachment: slot, skin, region (drawn picture) and its placement on the slot's bone.</summary>
        public sealed record Part(string Slot, string Skin, string Region, float X, float Y, int W, int H, Func<int, int, Image> Art)
        {
            /// <summary>
            /// Drawing at W by H keeps the picture the same size as the attachment that Skeleton
            /// writes from these fields.
            /// </summary>
            public Image Draw() => Art(W, H);
        }

        /// <summary>
        /// Parents are listed before their children, and positions are relative to the parent: the
        /// head sits 14 + 74 = 88 above the root. The limb bones are turned by roughly -90 degrees,
        /// so their local x axis runs down the limb; that is why limb parts are offset in X and
        /// drawn lying on their side.
        /// </summary>
        private static readonly (string Name, string? Parent, float X, float Y, float Rotation)[] Bones =
        [
            ("root", null, 0, 0, 0), ("Hip", "root", 0, 0, 0), ("body", "Hip", 0, 14, 0), ("head", "body", 0, 74, 0),
            ("armL", "body", -26, 62, -100), ("armR", "body", 26, 62, -80), ("legL", "Hip", -11, 10, -95), ("legR", "Hip", 11, 10, -85),
        ];

        /// <summary>
        /// Valid indices are 1 to 6 for the face and 1 to 8 for the hair, matching the loops in
        /// Slots; a part whose slot is not listed there would have no slot in the skeleton.
        /// </summary>
        private static string FaceSlot(int i) => "101_head_" + i.ToString(CultureInfo.InvariantCulture);

        private static string HairSlot(int i) => "101_hair_" + i.ToString(CultureInfo.InvariantCulture);

        /// <summary>Slots in draw order: the cloud behind, back hair, legs, body, arms, the face parts, then the front hair.</summary>
        private static IEnumerable<(string Slot, string Bone)> Slots()
        {
            yield return ("101_cloud_1", "root");
            yield return (HairSlot(1), "head");
            yield return ("legL", "legL");
            yield return ("legR", "legR");
            yield return ("torso", "body");
            yield return ("armL", "armL");
            yield return ("armR", "armR");
            // Together with the seven slots above and the hair below this makes 20 slots, written
            // for each set. Hair slot 1 is missing from the last loop because it was already
            // yielded behind the body.
            for (var i = 1; i <= 6; i++) yield return (FaceSlot(i), "head");
            for (var i = 2; i <= 8; i++) yield return (HairSlot(i), "head");
        }

        /// <summary>
        /// Both skins fill the same torso and limb slots with the same placements and differ in
        /// colours and region names. The order matters: Skeleton takes the skin of the first part
        /// as the setup look, so "101_dress" must stay in front.
        /// </summary>
        public static Part[] ClothSkins()
        {
            // Each pass of the loop adds five parts, so inserting the plain face at index 5 puts
            // it right after the "101_dress" parts and before those of "102_dress".
            var list = new List<Part>();
            foreach (var (skin, coat, trim) in new[] { ("101_dress", new Color32(70, 110, 210, 255), new Color32(240, 200, 80, 255)),
                                                       ("102_dress", new Color32(200, 60, 70, 255), new Color32(250, 240, 230, 255)) })
            {
                // The first three characters, "101" or "102", keep the two skins' regions apart on
                // the shared page.
                var tag = skin[..3];
                list.Add(new Part("torso", skin, "torso_" + tag, 0, 34, 62, 78, (w, h) => Torso(w, h, coat, trim)));
                list.Add(new Part("armL", skin, "arm_" + tag, 20, 0, 44, 16, (w, h) => Limb(w, h, coat, Skin)));
                list.Add(new Part("armR", skin, "arm_" + tag, 20, 0, 44, 16, (w, h) => Limb(w, h, coat, Skin)));
                list.Add(new Part("legL", skin, "leg_" + tag, 22, 0, 50, 18, (w, h) => Limb(w, h, Dark, new Color32(90, 60, 40, 255))));
                list.Add(new Part("legR", skin, "leg_" + tag, 22, 0, 50, 18, (w, h) => Limb(w, h, Dark, new Color32(90, 60, 40, 255))));
            }
            // The dress carries a plain face of its own, shown until a face set replaces it.
            list.Insert(5, new Part(FaceSlot(1), "101_dress", "face_plain", 0, 34, 58, 64,
                (w, h) => new Image(w, h, default).FillRoundedRect(1, 1, w - 2, h - 2, 26, new Color32(225, 190, 160, 255))));
            return list.ToArray();
        }

        /// <summary>
        /// Filters by slot, not by region: leaving out "101_head_2" still keeps the eye picture,
        /// because "101_head_3" uses it too. With no names given, all six parts remain. At least
        /// one part must be left, since Skeleton reads the first.
        /// </summary>
        public static Part[] FaceSkin(int variant, params string[] omit) => FaceParts(variant).Where(p => !omit.Contains(p.Slot)).ToArray();

        /// <summary>
        /// Six parts need just four pictures, because the eyes and the brows are pairs placed at x
        /// -12 and 12 that share a region. The tag keeps the region names of the two variants
        /// distinct.
        /// </summary>
        private static Part[] FaceParts(int variant)
        {
            var eye = variant == 0 ? new Color32(50, 90, 160, 255) : new Color32(40, 130, 70, 255);
            var tag = variant == 0 ? "a" : "b";
            return
            [
                new Part(FaceSlot(1), "101_face", "face_" + tag, 0, 34, 58, 64, (w, h) => new Image(w, h, default).FillRoundedRect(1, 1, w - 2, h - 2, 26, Skin)),
                new Part(FaceSlot(2), "101_face", "eye_" + tag, -12, 38, 12, 14, (w, h) => Eye(w, h, eye)),
                new Part(FaceSlot(3), "101_face", "eye_" + tag, 12, 38, 12, 14, (w, h) => Eye(w, h, eye)),
                new Part(FaceSlot(4), "101_face", "mouth_" + tag, 0, 20, variant == 0 ? 16 : 12, 6,
                    (w, h) => new Image(w, h, default).FillRoundedRect(0, 0, w, h, 3, new Color32(190, 70, 80, 255))),
                new Part(FaceSlot(5), "101_face", "brow_" + tag, -12, 50, 14, 4, (w, h) => new Image(w, h, default).FillRoundedRect(0, 0, w, h, 2, Dark)),
                new Part(FaceSlot(6), "101_face", "brow_" + tag, 12, 50, 14, 4, (w, h) => new Image(w, h, default).FillRoundedRect(0, 0, w, h, 2, Dark)),
            ];
        }

        /// <summary>
        /// One back piece plus seven front locks, using two regions in all. The variant changes the
        /// colour, the lock length, and the height and position of the back piece.
        /// </summary>
        public static Part[] HairSkin(int variant)
        {
            var hair = variant == 0 ? new Color32(90, 55, 35, 255) : new Color32(235, 200, 90, 255);
            var tag = variant == 0 ? "a" : "b";
            var list = new List<Part>
            {
                new(HairSlot(1), "101_hair", "back_" + tag, 0, variant == 0 ? 40 : 30, 70, variant == 0 ? 70 : 86,
                    (w, h) => new Image(w, h, default).FillRoundedRect(0, 0, w, h, 30, hair)),
            };
            for (var i = 2; i <= 8; i++)
            {
                // The locks are spaced 8 apart from -24 (i = 2) through 0 (i = 5) to 24 (i = 8).
                // Their y drops by a quarter of the distance from the centre, from 64 in the
                // middle to 58 at the ends, which makes the fringe follow the curve of the head.
                var x = -24 + (i - 2) * 8f;
                list.Add(new Part(HairSlot(i), "101_hair", "lock_" + tag, x, 64 - MathF.Abs(x) * 0.25f, 14, variant == 0 ? 22 : 28,
                    (w, h) => new Image(w, h, default).FillRoundedRect(0, 0, w, h, 6, hair)));
            }
            return list.ToArray();
        }

        public static Part[] CloudSkin() =>
            [new Part("101_cloud_1", "101_cloud", "cloud", 0, -34, 120, 60, (w, h) => CloudImage(w, h))];

        /// <summary>The skeleton file: the rig, the set's skins (the cloth's first skin is its setup look) and a gentle idle.</summary>
        public static JsonObject Skeleton(string name, Part[] parts)
        {
            // Zero values and a missing parent are left out, so the root is written with its name
            // alone and "Hip" with its name and parent.
            var bones = new JsonArray();
            foreach (var (n, parent, x, y, rot) in Bones)
            {
                var b = new JsonObject { ["name"] = n };
                if (parent != null) b["parent"] = parent;
                if (x != 0) b["x"] = x;
                if (y != 0) b["y"] = y;
                if (rot != 0) b["rotation"] = rot;
                bones.Add(b);
            }
            // Requires a non-empty part list.
            var firstSkin = parts[0].Skin;
            var slots = new JsonArray();
            foreach (var (slot, bone) in Slots())
            {
                var s = new JsonObject { ["name"] = slot, ["bone"] = bone };
                // Only slots filled by the first skin show something in the setup pose. For the
                // cloth these are the torso, the limbs and "101_head_1"; the cloud and hair slots
                // stay empty until another skin supplies them.
                if (parts.Any(p => p.Slot == slot && p.Skin == firstSkin)) s["attachment"] = slot;
                slots.Add(s);
            }
            var skins = new JsonArray();
            foreach (var skin in parts.Select(p => p.Skin).Distinct())
            {
                // Nested as slot, then attachment name, then placement. Using the slot name for
                // the attachment lets the same name resolve in whichever skin is active, while
                // "path" selects the picture. A second part for the same slot and skin would
                // replace the first.
                var atts = new JsonObject();
                foreach (var p in parts.Where(p => p.Skin == skin))
                    atts[p.Slot] = new JsonObject
                    {
                        [p.Slot] = new JsonObject { ["path"] = p.Region, ["x"] = p.X, ["y"] = p.Y, ["width"] = p.W, ["height"] = p.H },
                    };
                skins.Add(new JsonObject { ["name"] = skin, ["attachments"] = atts });
            }
            // Goes from 0 to the amount at 0.75 and back to 0 at 1.5, so the animation repeats
            // without a jump. The last key has no curve because no segment follows it.
            JsonArray Sway(string key, float amount) => new(
                new JsonObject { ["time"] = 0, [key] = 0, ["curve"] = new JsonArray(0.25, 0, 0.75, 1) },
                new JsonObject { ["time"] = 0.75, [key] = amount, ["curve"] = new JsonArray(0.25, 0, 0.75, 1) },
                new JsonObject { ["time"] = 1.5, [key] = 0 });
            // The arms get opposite signs and so swing as mirror images. Lifting "Hip" by 3
            // carries the body, head, arms and legs with it, as they descend from that bone, while
            // the cloud hangs on the root and stays still.
            var idle = new JsonObject
            {
                ["bones"] = new JsonObject
                {
                    ["head"] = new JsonObject { ["rotate"] = Sway("value", 4) },
                    ["armL"] = new JsonObject { ["rotate"] = Sway("value", -6) },
                    ["armR"] = new JsonObject { ["rotate"] = Sway("value", 6) },
                    ["Hip"] = new JsonObject
                    {
                        ["translate"] = new JsonArray(
                            new JsonObject { ["time"] = 0, ["x"] = 0, ["y"] = 0, ["curve"] = new JsonArray(0.25, 0, 0.75, 1) },
                            new JsonObject { ["time"] = 0.75, ["x"] = 0, ["y"] = 3, ["curve"] = new JsonArray(0.25, 0, 0.75, 1) },
                            new JsonObject { ["time"] = 1.5, ["x"] = 0, ["y"] = 0 }),
                    },
                },
            };
            return new JsonObject
            {
                ["skeleton"] = new JsonObject { ["name"] = name, ["width"] = 200, ["height"] = 220, ["fps"] = 30, ["format"] = 1 },
                ["bones"] = bones, ["slots"] = slots, ["skins"] = skins,
                ["animations"] = new JsonObject { ["idle"] = idle },
            };
        }

        /// <summary>
        /// Later shapes cover earlier ones, and y counts from the bottom. At 62x78 the belt spans y
        /// 18 to 25 with its buckle at x 26 to 36, and the neck fills the top 10 rows at x 22 to
        /// 40.
        /// </summary>
        private static Image Torso(int w, int h, Color32 coat, Color32 trim)
        {
            var img = new Image(w, h, default);
            img.FillRoundedRect(0, 0, w, h, 14, coat);
            img.FillRect(0, 18, w, 7, trim);
            img.FillRoundedRect(w / 2f - 5, 18, 10, 7, 2, Dark);
            img.FillRoundedRect(w / 2f - 9, h - 10, 18, 10, 4, Skin);
            return img;
        }

        /// <summary>
        /// The end cap sits at the far x end, away from the joint. For a 44x16 arm the circle is
        /// centred at (36, 8) with radius 8, so it just reaches the right edge.
        /// </summary>
        private static Image Limb(int w, int h, Color32 sleeve, Color32 end) =>
            new Image(w, h, default).FillRoundedRect(0, 0, w, h, h / 2f, sleeve).FillCircle(w - h / 2f, h / 2f, h / 2f, end);

        /// <summary>
        /// Drawn from the outside in, because the pupil would vanish under the iris in another
        /// order. At 12x14 both circles are centred at (6, 6), one pixel below the middle.
        /// </summary>
        private static Image Eye(int w, int h, Color32 iris) =>
            new Image(w, h, default).FillRoundedRect(0, 0, w, h, 5, White).FillCircle(w / 2f, h / 2f - 1, 4, iris).FillCircle(w / 2f, h / 2f - 1, 2, Dark);
    }
}
