/*
 * Builds a SkelData from skeleton JSON, resolving names to list indices or object references as it
 * goes. ReadRoot runs the sections in dependency order: bones, slots, skins, events, animations.
 * The helpers throw SkelFormatException at the first bad value; Read catches it, logs it and
 * returns null, so a caller does not receive a half-filled skeleton. Positions and lengths of
 * bones, attachments and keys are multiplied by scale while they are read, so the stored data is
 * already in the caller's units; rotations, scale factors and shears stay as written.
 */
using System.Text.Json;
using Engine.Core;
using static Engine.Skeletal.SkelJson;

namespace Engine.Skeletal;

/// <summary>
/// Reads the skeleton JSON format. Strict: unknown attachment types, missing bones, slots, attachments, regions or
/// events, parent cycles and bad numbers fail the load with an error naming the JSON path.
/// </summary>
public static class SkelJsonReader
{
    /// <summary>Reads <paramref name="json"/>; positions are multiplied by <paramref name="scale"/>. Null (with an error logged) on bad input.</summary>
    public static SkelData? Read(string json, SkelAtlas? atlas, float scale = 0.01f, string name = "")
    {
        try
        {
            // Comments and trailing commas are tolerated. The document can be disposed on return
            // because the finished data holds strings, numbers and arrays, and no JSON elements.
            using var doc = JsonInput.Document(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return ReadRoot(doc.RootElement, atlas, scale, name);
        }
        catch (Exception e) when (e is SkelFormatException or JsonException)
        {
            // Format and parse errors end here; other kinds of exception pass through to the
            // caller.
            EngineLog.Error($"Skeleton '{name}' not loaded: {e.Message}");
            return null;
        }
    }

    private static SkelData ReadRoot(JsonElement root, SkelAtlas? atlas, float scale, string fileName)
    {
        Object(root, "$");
        var data = new SkelData { name = fileName };
        if (TryGet(root, "skeleton", out var header))
        {
            Object(header, "$.skeleton");
            // A name in the header wins over the name passed in by the caller.
            data.name = String(header, "name", "$.skeleton") ?? fileName;
            data.width = Number(header, "width", 0, "$.skeleton");
            data.height = Number(header, "height", 0, "$.skeleton");
            data.fps = Number(header, "fps", 30, "$.skeleton");
        }
        // The order matters: slots look up bones, skins look up slots and check mesh bone indices
        // against the bone count, and animations look up all of these plus events.
        ReadBones(root, data, scale);
        ReadSlots(root, data);
        if (TryGet(root, "skins", out var skins))
        {
            int i = 0;
            foreach (var skin in Array(skins, "$.skins").EnumerateArray()) data.skins.Add(ReadSkin(skin, data, atlas, scale, $"$.skins[{i++}]"));
        }
        // Stays null when no skin is called "default"; that is not an error.
        data.defaultSkin = data.FindSkin("default");
        foreach (var slot in data.slots)
        {
            // This has to wait until the skins are read, although the names come from the slots
            // section. One skin holding the attachment under this slot is enough, and it need not
            // be the default one.
            if (slot.attachmentName != null && !data.skins.Any(s => s.GetAttachment(slot.index, slot.attachmentName) != null))
                throw new SkelFormatException($"$.slots[{slot.index}].attachment", $"attachment '{slot.attachmentName}' is in no skin");
        }
        if (TryGet(root, "events", out var events))
        {
            // Events are an object keyed by name, and the values given here become the defaults
            // for event keys that leave them out.
            foreach (var p in Object(events, "$.events").EnumerateObject())
            {
                string path = "$.events." + p.Name;
                Object(p.Value, path);
                data.events.Add(new SkelEventData
                {
                    name = p.Name, intValue = Int(p.Value, "int", 0, path), floatValue = Number(p.Value, "float", 0, path),
                    stringValue = String(p.Value, "string", path) ?? "",
                });
            }
        }
        if (TryGet(root, "animations", out var animations))
            foreach (var p in Object(animations, "$.animations").EnumerateObject())
                data.animations.Add(ReadAnimation(p.Name, p.Value, data, scale, "$.animations." + p.Name));
        return data;
    }

    private static void ReadBones(JsonElement root, SkelData data, float scale)
    {
        if (!TryGet(root, "bones", out var bones)) return;
        // Parents are kept as names until the whole list is read, so that an unknown parent, a
        // loop and a parent listed too late can each be told apart and get their own error.
        var parentNames = new List<string?>();
        int i = 0;
        foreach (var b in Array(bones, "$.bones").EnumerateArray())
        {
            string path = $"$.bones[{i}]";
            Object(b, path);
            var bone = new SkelBoneData
            {
                index = i, name = RequiredString(b, "name", path),
                length = Number(b, "length", 0, path) * scale, x = Number(b, "x", 0, path) * scale, y = Number(b, "y", 0, path) * scale,
                rotation = Number(b, "rotation", 0, path), scaleX = Number(b, "scaleX", 1, path), scaleY = Number(b, "scaleY", 1, path),
                shearX = Number(b, "shearX", 0, path), shearY = Number(b, "shearY", 0, path),
            };
            // Names have to be unique because slots, parents and animations refer to bones by name
            // and a lookup stops at the first match.
            if (data.FindBone(bone.name) != null) throw new SkelFormatException(path + ".name", $"duplicate bone '{bone.name}'");
            data.bones.Add(bone);
            parentNames.Add(String(b, "parent", path));
            i++;
        }
        for (i = 0; i < data.bones.Count; i++)
        {
            var parentName = parentNames[i];
            if (parentName == null) continue;
            int p = data.FindBoneIndex(parentName);
            if (p < 0) throw new SkelFormatException($"$.bones[{i}].parent", $"unknown bone '{parentName}'");
            data.bones[i].parent = data.bones[p];
        }
        for (i = 0; i < data.bones.Count; i++)
        {
            // Walk up at most the bone count: a longer walk means the parents loop.
            int steps = 0;
            // With two bones that are each other's parent, the walk from the first takes steps 1
            // and 2, and step 3 exceeds the count of 2 and throws. A valid chain of two bones ends
            // after one step.
            for (var p = data.bones[i].parent; p != null; p = p.parent)
                if (++steps > data.bones.Count) throw new SkelFormatException($"$.bones[{i}].parent", $"bone '{data.bones[i].name}' is its own ancestor");
            var parent = data.bones[i].parent;
            // This keeps parents ahead of their children, so a pass in list order meets a parent
            // first. The walk above must come before it: a loop of several bones would otherwise
            // be reported as an ordering error, and a bone that is its own parent has an index
            // equal to i and would pass here.
            if (parent != null && parent.index > i)
                throw new SkelFormatException($"$.bones[{i}].parent", $"parent '{parent.name}' must be listed before '{data.bones[i].name}'");
        }
    }

    private static void ReadSlots(JsonElement root, SkelData data)
    {
        if (!TryGet(root, "slots", out var slots)) return;
        int i = 0;
        foreach (var s in Array(slots, "$.slots").EnumerateArray())
        {
            string path = $"$.slots[{i}]";
            Object(s, path);
            string boneName = RequiredString(s, "bone", path);
            var bone = data.FindBone(boneName) ?? throw new SkelFormatException(path + ".bone", $"unknown bone '{boneName}'");
            // The index equals the slot's position in data.slots, since one slot is added per turn
            // of the loop. Skins and timelines store this number.
            var slot = new SkelSlotData
            {
                index = i, name = RequiredString(s, "name", path), boneData = bone,
                color = Color(s, "color", Engine.Mathematics.Color.white, path), attachmentName = String(s, "attachment", path),
                blendMode = (String(s, "blend", path) ?? "normal") switch
                {
                    "normal" => SkelBlendMode.Normal,
                    "additive" => SkelBlendMode.Additive,
                    "multiply" => SkelBlendMode.Multiply,
                    "screen" => SkelBlendMode.Screen,
                    var other => throw new SkelFormatException(path + ".blend", $"unknown blend mode '{other}'"),
                },
            };
            // A duplicate would be unreachable by name, because FindSlot and FindSlotIndex return
            // the first match.
            if (data.FindSlot(slot.name) != null) throw new SkelFormatException(path + ".name", $"duplicate slot '{slot.name}'");
            data.slots.Add(slot);
            i++;
        }
    }

    private static SkelSkin ReadSkin(JsonElement e, SkelData data, SkelAtlas? atlas, float scale, string path)
    {
        Object(e, path);
        var skin = new SkelSkin(RequiredString(e, "name", path));
        // A skin without attachments is valid and stays empty.
        if (!TryGet(e, "attachments", out var slots)) return skin;
        foreach (var sp in Object(slots, path + ".attachments").EnumerateObject())
        {
            string slotPath = path + ".attachments." + sp.Name;
            int slotIndex = data.FindSlotIndex(sp.Name);
            if (slotIndex < 0) throw new SkelFormatException(slotPath, $"unknown slot '{sp.Name}'");
            // The JSON key is the name that slots and animations use to find the attachment. The
            // atlas region can have a different name, given by "path" inside the entry.
            foreach (var ap in Object(sp.Value, slotPath).EnumerateObject())
                skin.SetAttachment(slotIndex, ap.Name, ReadAttachment(ap.Name, ap.Value, data, atlas, scale, slotPath + "." + ap.Name));
        }
        return skin;
    }

    private static SkelAttachment ReadAttachment(string name, JsonElement e, SkelData data, SkelAtlas? atlas, float scale, string path)
    {
        Object(e, path);
        string type = String(e, "type", path) ?? "region";
        // Without "path", the attachment's own name is also the region name to look for.
        string regionPath = String(e, "path", path) ?? name;
        AtlasRegion? region = null;
        // The atlas is optional as a whole: with none, region stays null and the attachment is
        // still built. Once an atlas is given, a region that can't be found fails the load.
        if (atlas != null)
            region = atlas.FindRegion(regionPath) ?? throw new SkelFormatException(path + ".path", $"region '{regionPath}' not in the atlas");
        int texType = Int(e, "texType", 0, path);
        switch (type)
        {
            case "region":
            {
                var r = new RegionAttachment(name, regionPath)
                {
                    region = region, TexType = texType,
                    x = Number(e, "x", 0, path) * scale, y = Number(e, "y", 0, path) * scale, rotation = Number(e, "rotation", 0, path),
                    scaleX = Number(e, "scaleX", 1, path), scaleY = Number(e, "scaleY", 1, path),
                    width = Number(e, "width", 0, path) * scale, height = Number(e, "height", 0, path) * scale,
                    color = Color(e, "color", Engine.Mathematics.Color.white, path),
                };
                // The corner offsets are computed once and stored, so this call has to follow the
                // region, size and placement. With width 200, scale 0.01 and no region or
                // trimming, the corners lie at x -1 and 1 before rotation and translation.
                r.UpdateOffset();
                // With no region the quad shows the whole texture: v points up, so the top-left
                // corner is (0, 1) and the bottom-right is (1, 0).
                if (region != null) r.SetUVs(region.u, region.v, region.u2, region.v2, region.rotate);
                else r.SetUVs(0, 1, 1, 0, false);
                return r;
            }
            case "mesh":
            {
                var m = new MeshAttachment(name, regionPath)
                {
                    region = region, TexType = texType,
                    color = Color(e, "color", Engine.Mathematics.Color.white, path),
                    width = Number(e, "width", 0, path) * scale, height = Number(e, "height", 0, path) * scale,
                    hullLength = Int(e, "hull", 0, path),
                };
                // The uv pairs fix the vertex count; triangles and vertices are both checked
                // against it.
                m.regionUVs = TryGet(e, "uvs", out var uvs) ? Floats(uvs, path + ".uvs") : throw new SkelFormatException(path + ".uvs", "missing");
                if (m.regionUVs.Length % 2 != 0) throw new SkelFormatException(path + ".uvs", "odd number of values");
                int vertexCount = m.regionUVs.Length / 2;
                // Triangles may be left out, which gives a mesh with no faces.
                var tris = TryGet(e, "triangles", out var t) ? Floats(t, path + ".triangles") : System.Array.Empty<float>();
                if (tris.Length % 3 != 0) throw new SkelFormatException(path + ".triangles", "not a multiple of three");
                m.triangles = new int[tris.Length];
                for (int i = 0; i < tris.Length; i++)
                {
                    // Indices arrive as floats, so they are checked for range and wholeness before
                    // the cast. With 4 vertices, 3 passes while 4 and 1.5 throw.
                    if (tris[i] < 0 || tris[i] >= vertexCount || tris[i] != MathF.Floor(tris[i]))
                        throw new SkelFormatException($"{path}.triangles[{i}]", $"vertex {tris[i]} out of range");
                    m.triangles[i] = (int)tris[i];
                }
                var verts = TryGet(e, "vertices", out var v) ? Floats(v, path + ".vertices") : throw new SkelFormatException(path + ".vertices", "missing");
                // The presence of "bones" decides how "vertices" is laid out. With it, each vertex
                // is a count n followed by n groups of four values; without it, each vertex is one
                // x, y pair.
                if (TryGet(e, "bones", out var bl))
                {
                    var bones = Floats(bl, path + ".bones");
                    m.bones = new int[bones.Length];
                    for (int i = 0; i < bones.Length; i++)
                    {
                        // These values are positions in the skeleton's bone list. The vertex data
                        // below refers to them indirectly, through their place in m.bones.
                        if (bones[i] < 0 || bones[i] >= data.bones.Count || bones[i] != MathF.Floor(bones[i]))
                            throw new SkelFormatException($"{path}.bones[{i}]", $"unknown bone index {bones[i]}");
                        m.bones[i] = (int)bones[i];
                    }
                    // A cursor into the variable-length vertex records. For counts 1 and 2 it
                    // moves from 0 to 5 and then to 14, as each record takes 1 + 4n values, so an
                    // array of 14 values fits exactly.
                    int o = 0;
                    for (int vi = 0; vi < vertexCount; vi++)
                    {
                        if (o >= verts.Length) throw new SkelFormatException(path + ".vertices", $"ends before vertex {vi}");
                        int n = (int)verts[o++];
                        // A vertex needs at least one bone. Checking the whole record here lets
                        // the inner loop read its groups without further bounds checks.
                        if (n < 1 || o + n * 4 > verts.Length) throw new SkelFormatException($"{path}.vertices[{o - 1}]", "bad weight count");
                        for (int k = 0; k < n; k++, o += 4)
                        {
                            // The first value of a group is an index into the mesh's own bone list
                            // and not into the skeleton's. The next two are a position and are
                            // scaled in place; the fourth is left as written.
                            if (verts[o] < 0 || verts[o] >= m.bones.Length) throw new SkelFormatException($"{path}.vertices[{o}]", "bone index outside the mesh's bones");
                            verts[o + 1] *= scale;
                            verts[o + 2] *= scale;
                        }
                    }
                    // Values left over mean that the counts and the uv pairs disagree.
                    if (o != verts.Length) throw new SkelFormatException(path + ".vertices", "more values than vertices");
                }
                else
                {
                    // Without bones the array must have the same length as the uvs: 4 uv pairs
                    // need 8 values.
                    if (verts.Length != vertexCount * 2) throw new SkelFormatException(path + ".vertices", "expected one x, y pair per uv pair");
                    for (int i = 0; i < verts.Length; i++) verts[i] *= scale;
                }
                m.vertices = verts;
                m.UpdateUVs();
                return m;
            }
            default:
                throw new SkelFormatException(path + ".type", $"unknown attachment type '{type}'");
        }
    }

    private static SkelAnimation ReadAnimation(string name, JsonElement e, SkelData data, float scale, string path)
    {
        Object(e, path);
        var timelines = new List<SkelTimeline>();
        // Grows to the latest key time over all timelines, so timelines ending at 0.5 and 1.2 give
        // 1.2. An animation without keys lasts 0.
        float duration = 0;
        if (TryGet(e, "bones", out var bones))
        {
            foreach (var bp in Object(bones, path + ".bones").EnumerateObject())
            {
                string bonePath = path + ".bones." + bp.Name;
                int boneIndex = data.FindBoneIndex(bp.Name);
                if (boneIndex < 0) throw new SkelFormatException(bonePath, $"unknown bone '{bp.Name}'");
                foreach (var tp in Object(bp.Value, bonePath).EnumerateObject())
                {
                    string tpath = bonePath + "." + tp.Name;
                    var property = tp.Name switch
                    {
                        "rotate" => SkelBoneProperty.Rotate,
                        "translate" => SkelBoneProperty.Translate,
                        "scale" => SkelBoneProperty.Scale,
                        "shear" => SkelBoneProperty.Shear,
                        _ => throw new SkelFormatException(tpath, $"unknown bone timeline '{tp.Name}'"),
                    };
                    var keys = Keys(tp.Value, tpath);
                    var tl = new SkelBoneTimeline(property, boneIndex, keys.Count);
                    // A missing component falls back to the value that changes nothing: 1 for a
                    // scale factor, 0 for the rest. A scale key with just "y" therefore keeps x at
                    // 1.
                    float valueDefault = property == SkelBoneProperty.Scale ? 1 : 0;
                    // Translation is the one bone property measured in length, so it alone takes
                    // the load scale: x 50 at 0.01 is stored as 0.5.
                    float s = property == SkelBoneProperty.Translate ? scale : 1;
                    for (int i = 0; i < keys.Count; i++)
                    {
                        string kp = $"{tpath}[{i}]";
                        // KeyTime validates the time and stores it in the timeline at once, since
                        // the check of the next key reads it back.
                        float time = KeyTime(keys[i], kp, tl, i);
                        if (property == SkelBoneProperty.Rotate) tl.SetFrame(i, time, Number(keys[i], "value", 0, kp));
                        else tl.SetFrame(i, time, Number(keys[i], "x", valueDefault, kp) * s, Number(keys[i], "y", valueDefault, kp) * s);
                        ReadCurve(keys[i], tl, i, kp);
                        duration = Math.Max(duration, time);
                    }
                    timelines.Add(tl);
                }
            }
        }
        if (TryGet(e, "slots", out var slots))
        {
            foreach (var sp in Object(slots, path + ".slots").EnumerateObject())
            {
                string slotPath = path + ".slots." + sp.Name;
                int slotIndex = data.FindSlotIndex(sp.Name);
                if (slotIndex < 0) throw new SkelFormatException(slotPath, $"unknown slot '{sp.Name}'");
                foreach (var tp in Object(sp.Value, slotPath).EnumerateObject())
                {
                    string tpath = slotPath + "." + tp.Name;
                    var keys = Keys(tp.Value, tpath);
                    if (tp.Name == "color")
                    {
                        var tl = new SkelColorTimeline(slotIndex, keys.Count);
                        for (int i = 0; i < keys.Count; i++)
                        {
                            string kp = $"{tpath}[{i}]";
                            float time = KeyTime(keys[i], kp, tl, i);
                            // A key without a colour counts as opaque white.
                            var c = Color(keys[i], "color", Engine.Mathematics.Color.white, kp);
                            tl.SetFrame(i, time, c.r, c.g, c.b, c.a);
                            ReadCurve(keys[i], tl, i, kp);
                            duration = Math.Max(duration, time);
                        }
                        timelines.Add(tl);
                    }
                    else if (tp.Name == "attachment")
                    {
                        var tl = new SkelAttachmentTimeline(slotIndex, keys.Count);
                        for (int i = 0; i < keys.Count; i++)
                        {
                            string kp = $"{tpath}[{i}]";
                            float time = KeyTime(keys[i], kp, tl, i);
                            var att = String(keys[i], "name", kp);
                            // A key without a name passes null on to the timeline unchecked. A
                            // given name must exist under this slot in at least one skin.
                            // Attachment keys have no curve read for them.
                            if (att != null && !data.skins.Any(s => s.GetAttachment(slotIndex, att) != null))
                                throw new SkelFormatException(kp + ".name", $"attachment '{att}' is in no skin");
                            tl.SetFrame(i, time, att);
                            duration = Math.Max(duration, time);
                        }
                        timelines.Add(tl);
                    }
                    else throw new SkelFormatException(tpath, $"unknown slot timeline '{tp.Name}'");
                }
            }
        }
        if (TryGet(e, "deform", out var deform))
        {
            foreach (var skp in Object(deform, path + ".deform").EnumerateObject())
            {
                // Deform keys are nested by skin, slot and attachment, because the same slot and
                // name can hold a different mesh in another skin.
                var skin = data.FindSkin(skp.Name) ?? throw new SkelFormatException(path + ".deform." + skp.Name, $"unknown skin '{skp.Name}'");
                foreach (var sp in Object(skp.Value, path + ".deform." + skp.Name).EnumerateObject())
                {
                    string slotPath = $"{path}.deform.{skp.Name}.{sp.Name}";
                    int slotIndex = data.FindSlotIndex(sp.Name);
                    if (slotIndex < 0) throw new SkelFormatException(slotPath, $"unknown slot '{sp.Name}'");
                    foreach (var ap in Object(sp.Value, slotPath).EnumerateObject())
                    {
                        string tpath = slotPath + "." + ap.Name;
                        // The pattern rejects a missing attachment as well as one of another type,
                        // so the timeline is always given an actual mesh of this skin.
                        if (skin.GetAttachment(slotIndex, ap.Name) is not MeshAttachment mesh) throw new SkelFormatException(tpath, "not a mesh attachment of the skin");
                        var keys = Keys(ap.Value, tpath);
                        var tl = new SkelDeformTimeline(slotIndex, mesh, keys.Count);
                        for (int i = 0; i < keys.Count; i++)
                        {
                            string kp = $"{tpath}[{i}]";
                            float time = KeyTime(keys[i], kp, tl, i);
                            // A key without "vertices" gets an empty array. Floats returns a new
                            // array for each key, so scaling it in place affects no other key.
                            var values = TryGet(keys[i], "vertices", out var vv) ? Floats(vv, kp + ".vertices") : System.Array.Empty<float>();
                            for (int k = 0; k < values.Length; k++) values[k] *= scale;
                            tl.SetFrame(i, time, values);
                            ReadCurve(keys[i], tl, i, kp);
                            duration = Math.Max(duration, time);
                        }
                        timelines.Add(tl);
                    }
                }
            }
        }
        if (TryGet(e, "drawOrder", out var drawOrder))
        {
            var keys = Keys(drawOrder, path + ".drawOrder");
            var tl = new SkelDrawOrderTimeline(keys.Count);
            for (int i = 0; i < keys.Count; i++)
            {
                string kp = $"{path}.drawOrder[{i}]";
                float time = KeyTime(keys[i], kp, tl, i);
                // Stays null when the key has no "order", which the timeline receives as something
                // distinct from an empty array.
                int[]? order = null;
                if (TryGet(keys[i], "order", out var names))
                {
                    var list = new List<int>();
                    int k = 0;
                    foreach (var n in Array(names, kp + ".order").EnumerateArray())
                    {
                        // An entry that is not a string becomes a null name, which matches no
                        // slot, so it is reported as unknown just like a misspelt name.
                        string? slotName = n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                        int idx = data.FindSlotIndex(slotName);
                        if (idx < 0) throw new SkelFormatException($"{kp}.order[{k}]", $"unknown slot '{slotName}'");
                        // Each place in the list holds a slot index: with slots a, b, c, the order
                        // c, a, b is stored as 2, 0, 1.
                        list.Add(idx);
                        k++;
                    }
                    order = list.ToArray();
                }
                tl.SetFrame(i, time, order);
                duration = Math.Max(duration, time);
            }
            timelines.Add(tl);
        }
        if (TryGet(e, "events", out var events))
        {
            var keys = Keys(events, path + ".events");
            var tl = new SkelEventTimeline(keys.Count);
            for (int i = 0; i < keys.Count; i++)
            {
                string kp = $"{path}.events[{i}]";
                float time = KeyTime(keys[i], kp, tl, i);
                string eventName = RequiredString(keys[i], "name", kp);
                var ed = data.FindEvent(eventName) ?? throw new SkelFormatException(kp + ".name", $"unknown event '{eventName}'");
                // Each payload field falls back on its own to the event's default. If the event
                // has int 5 and the key sets just "float", the fired event carries 5 and the key's
                // float.
                var ev = new SkelEvent(time, ed)
                {
                    intValue = Int(keys[i], "int", ed.intValue, kp), floatValue = Number(keys[i], "float", ed.floatValue, kp),
                    stringValue = String(keys[i], "string", kp) ?? ed.stringValue,
                };
                tl.SetFrame(i, ev);
                duration = Math.Max(duration, time);
            }
            timelines.Add(tl);
        }
        return new SkelAnimation(name, timelines, duration);
    }

    private static List<JsonElement> Keys(JsonElement e, string path)
    {
        var list = new List<JsonElement>();
        int i = 0;
        // The keys are checked to be objects before a timeline is sized from their count, so the
        // loops that fill it can read members directly.
        foreach (var k in Array(e, path).EnumerateArray()) list.Add(Object(k, $"{path}[{i++}]"));
        return list;
    }

    private static float KeyTime(JsonElement key, string path, SkelTimeline timeline, int frame)
    {
        float time = Number(key, "time", 0, path);
        if (time < 0) throw new SkelFormatException(path + ".time", "negative time");
        // Equal times are allowed: 0, 0.5, 0.5 passes and 0.5, 0.4 throws. A missing time counts
        // as 0, so it fits only while the earlier keys are also at 0. Frames must be passed in
        // rising order, because times[frame - 1] was written by the previous call.
        if (frame > 0 && time < timeline.times[frame - 1]) throw new SkelFormatException(path + ".time", "keys out of time order");
        timeline.times[frame] = time;
        return time;
    }

    private static void ReadCurve(JsonElement key, SkelTimeline timeline, int frame, string path)
    {
        // Without "curve" the frame keeps whatever interpolation the timeline was created with.
        if (!TryGet(key, "curve", out var curve)) return;
        if (curve.ValueKind == JsonValueKind.String)
        {
            switch (curve.GetString())
            {
                case "stepped": timeline.SetStepped(frame); return;
                case "linear": timeline.SetLinear(frame); return;
                default: throw new SkelFormatException(path + ".curve", $"unknown curve '{curve.GetString()}'");
            }
        }
        // Anything but a string must be an array of four numbers. They are passed on as written,
        // without the load scale, even for translate and deform keys.
        var c = Floats(curve, path + ".curve");
        if (c.Length != 4) throw new SkelFormatException(path + ".curve", "expected [cx1, cy1, cx2, cy2]");
        timeline.SetBezier(frame, c[0], c[1], c[2], c[3]);
    }
}
