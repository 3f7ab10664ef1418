/*
 * Turns polled input into a sound and a scene change. Awake synthesises the tone once as an
 * in-memory WAV file, so a key press in Update only has to play the finished clip. A left click
 * instead goes through the camera on the same object, and a ray hit leaves a new marker object in
 * the scene.
 */
using System.Buffers.Binary;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

namespace Player.Demos;

/// <summary>
/// The demo's interaction: a click drops a marker where the camera's ray hits the terrain's collider, and every
/// key press plays a short beep.
/// </summary>
public sealed class DemoInteraction : Behaviour
{
    private AudioSource? _speaker;
    private AudioClip? _beep;
    private Mesh? _marker;
    private Material? _markerMaterial;

    protected override void Awake()
    {
        _speaker = sceneObject.AddComponent<AudioSource>();
        _speaker.playOnAwake = false;
        _beep = AudioClip.FromEncoded("beep", Beep(880, 0.12f, 22050), ".wav");
    }

    protected override void Update()
    {
        // The mouse test keeps clicks silent; a key pressed in the same frame as a left click gets
        // no beep either.
        if (Engine.Input.Input.anyKeyDown && !Engine.Input.Input.GetMouseButtonDown(0) && _beep != null) _speaker?.PlayOneShot(_beep, 0.5f);
        if (!Engine.Input.Input.GetMouseButtonDown(0)) return;
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        if (!Physics3D.Raycast(cam.ScreenPointToRay(Engine.Input.Input.mousePosition), out var hit, 2000f, 1)) return;
        var o = new SceneObject("Marker");
        o.transform.position = hit.point + new Vector3(0, 1.5f, 0);
        o.transform.localScale = new Vector3(3, 3, 3);
        // Mesh and material are created at the first hit and shared by all later markers, so
        // changing either one alters every marker.
        o.AddComponent<MeshFilter>().sharedMesh = _marker ??= RenderDemoScene.Marker();
        o.AddComponent<MeshRenderer>().sharedMaterial = _markerMaterial ??= new Material(BuiltinShaders.unlit) { name = "marker", color = new Color(1f, 0.2f, 0.6f, 1) };
    }

    /// <summary>A mono 16-bit sine beep with a short fade, as WAV bytes.</summary>
    private static byte[] Beep(float hz, float seconds, int rate)
    {
        var n = (int)(rate * seconds);
        var b = new byte[44 + n * 2];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus two bytes per sample.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + n * 2);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), n * 2);
        for (var i = 0; i < n; i++)
        {
            // Ramps over 10 ms at both ends to avoid clicks: at 22050 Hz that is 220.5 samples, so
            // sample 110 plays at about half volume.
            var fade = Math.Min(1f, Math.Min(i, n - i) / (rate * 0.01f));
            var v = (short)(MathF.Sin(2 * MathF.PI * hz * i / rate) * 12000 * fade);
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), v);
        }
        return b;
    }
}
