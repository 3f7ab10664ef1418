/*
 * Renders a model into a pooled texture for display in a raw image. The constructor places a
 * holder under the given root, and SetupCamera adds a camera below it that draws into the texture.
 * AttachObject puts a model in the holder and frames it, SetCameraRotate orbits that framing, and
 * the remaining setters override single camera values or switch to orthographic or scene viewing.
 * Holder and Cam return null for destroyed objects, which turns most calls into no-ops. destory
 * must be called at the end to return the texture and remove the holder.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using GameEngine.ResNS;
using GameEngine.Utils;

namespace GameEngine.UI;

/// <summary>
/// One off-screen camera with its holder object and render texture: a model attached under the holder is
/// framed by the camera and shown in a UI raw image.
/// </summary>
public sealed class UITextureCamera
{
    public const string ModelLayer = "Model";
    private readonly uint _index;
    private RenderTexture? _cameraTexture;
    private SceneObject? _cameraObj;
    private readonly SceneObject _parent;
    private SceneObject? _holderObject;
    private Camera? _camera;
    /// <summary>
    /// Written by AttachObject and read by SetCameraRotate, which takes its centre and distance
    /// from it.
    /// </summary>
    private Bounds m_PreviewBounds;
    private string _name;
    private readonly int _widht = 512, _height = 256, _depth = 16;

    public UITextureCamera(string name, uint index, SceneObject root, int width, int height, int depth)
    {
        _name = name ?? "";
        _index = index;
        _parent = root;
        _widht = width;
        _height = height;
        _depth = depth;
        _holderObject = new SceneObject(_name + _index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _holderObject.layer = Layers.NameToLayer(ModelLayer);
        _holderObject.transform.SetParent(root.transform, false);
        _holderObject.transform.position = HolderPosition;
        SetupCamera();
    }

    public int camera_width => _widht;

    public int camera_height => _height;

    public int camera_depth => _depth;

    public Camera? camera => _camera;

    public uint index => _index;

    public string name => _name;

    public RenderTexture? texture => _cameraTexture;

    /// <summary>
    /// Holders stand 100 units apart by index, while AttachObject limits the view to 50, which
    /// keeps neighbouring models out of the picture. Index 2 stands at x 200.
    /// </summary>
    private Vector3 HolderPosition => new(_index * 100f, 100f, 0.29f);

    /// <summary>
    /// A negative layer number falls back to bit 0; without the Max, C# would turn 1 &lt;&lt; -1
    /// into bit 31.
    /// </summary>
    private static int ModelMask => 1 << Math.Max(0, Layers.NameToLayer(ModelLayer));

    private void SetupCamera()
    {
        // Returns the previous texture first, so a repeated setup does not keep two.
        if (_cameraTexture != null) RenderTexture.ReleaseTemporary(_cameraTexture);
        // Multisampling is not offered by the platform's pool; a plain texture with a depth buffer stands in.
        _cameraTexture = RenderTexture.GetTemporary(_widht, _height, _depth, RenderTextureFormat.ARGB32, RenderTextureReadWrite.Linear);
        if (_cameraObj == null)
        {
            _cameraObj = new SceneObject("model" + _index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-Camera");
            // Being a child of the holder, the camera follows its moves and its active state.
            _cameraObj.transform.SetParent(_holderObject!.transform, false);
        }
        _camera = UIObjectTools.AddMissingComponent<Camera>(_cameraObj);
        _cameraObj.transform.localPosition = Vector3.zero;
        _camera.targetTexture = _cameraTexture;
        _camera.clearFlags = CameraClear.SolidColor;
        // Zero alpha leaves the texture transparent wherever the model does not cover it.
        _camera.backgroundColor = new Color(0, 0, 0, 0);
        _camera.cullingMask = ModelMask;
        _camera.depth = 3;
        _camera.fieldOfView = 30;
        _cameraObj.layer = Layers.NameToLayer(ModelLayer);
        _camera.orthographic = false;
    }

    internal void ResetName(string name)
    {
        _name = name ?? "";
        if (Holder is { } h) h.name = _name + _index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A destroyed engine object can still be referenced from C#, so a null check alone is not
    /// enough.
    /// </summary>
    private SceneObject? Holder => _holderObject != null && EngineObject.IsAlive(_holderObject) ? _holderObject : null;

    private Camera? Cam => _camera != null && EngineObject.IsAlive(_camera) ? _camera : null;

    public void SetActive(bool active) => Holder?.SetActive(active);

    public bool IsActive() => Holder is { activeSelf: true };

    public SceneObject? GetHolderNode() => Holder;

    public SceneObject? GetCameraNode() => _cameraObj;

    public Camera? GetCamera() => Cam;

    public void setTexture(RawImage? rawImage, bool resetShader)
    {
        if (rawImage == null) return;
        rawImage.texture = _cameraTexture;
        if (resetShader && ShaderMgr.Instance.FindShader("UI/Default") is { } shader)
        {
            // The default UI material is shared, so the image gets a material of its own; changing
            // the shader in place would alter other images.
            if (ReferenceEquals(rawImage.material, RenderingModule.defaultUIMaterial)) rawImage.material = new Material(shader);
            else rawImage.material.shader = shader;
        }
    }

    public void AttachObject(SceneObject? model, float height)
    {
        var cam = Cam;
        // Nothing is attached unless both the camera and the holder are alive.
        if (cam == null || Holder is not { } holder) return;
        // Layers are not changed here, so the model must already be on the Model layer to be
        // drawn.
        cam.cullingMask = ModelMask;
        cam.fieldOfView = 30;
        // Brings the holder back to its own slot after SetOrthographicCamera or AttachScene moved
        // it to the origin.
        holder.transform.position = HolderPosition;
        // A null model skips the attaching but still resets the framing for the given height.
        if (model != null)
        {
            model.transform.SetParent(holder.transform, false);
            model.transform.localPosition = Vector3.zero;
            model.transform.rotation = Quaternion.identity;
        }
        m_PreviewBounds = new Bounds(Vector3.zero, Vector3.one * (height * 0.5f));
        // The floor keeps the distance and the near plane above zero when the height is 0.
        var r = MathF.Max(m_PreviewBounds.extents.magnitude, 0.0001f);
        var d = 5f * r;
        cam.transform.localPosition = new Vector3(0, 0, -d);
        cam.transform.localRotation = Quaternion.identity;
        // The near plane sits in front of the bounding sphere: r 1 gives d 5 and a near plane of 4
        // * 0.8 = 3.2.
        cam.nearClipPlane = (d - r) * 0.8f;
        cam.farClipPlane = 50f;
    }

    public void SetCameraRotate(float x, float y, float z)
    {
        var cam = Cam;
        if (cam == null) return;
        var q = Quaternion.Euler(x, y, z);
        var r = MathF.Max(m_PreviewBounds.extents.magnitude, 0.0001f);
        var d = 5f * r;
        // Steps back from the centre against the view direction, so the camera keeps facing the
        // model at any angle. Zero angles give the same place as AttachObject.
        cam.transform.localPosition = m_PreviewBounds.center - q * new Vector3(0, 0, d);
        cam.transform.localRotation = q;
        cam.nearClipPlane = (d - r) * 0.8f;
        cam.farClipPlane = 50f;
    }

    public void SetCameraPosition(float x, float y, float z)
    {
        if (Cam is { } cam) cam.transform.localPosition = new Vector3(x, y, z);
    }

    public void SetCameraParam(Vector3 pos, Vector3 rot, float fov)
    {
        if (Cam is not { } cam) return;
        cam.transform.localPosition = pos;
        cam.transform.localRotation = Quaternion.Euler(rot.x, rot.y, rot.z);
        cam.fieldOfView = fov;
    }

    public void SetCameraSize(float size)
    {
        // Takes the full size and stores half of it: 4 becomes 2.
        if (Cam is { } cam) cam.orthographicSize = size * 0.5f;
    }

    public void SetOrthographicCamera(Vector3 pos, Vector3 rot, float near, float far)
    {
        if (Cam is not { } cam) return;
        cam.cullingMask = ModelMask;
        // With the holder at the world origin, pos and rot act as coordinates relative to that
        // origin instead of the camera's slot.
        if (Holder is { } h) h.transform.position = Vector3.zero;
        cam.transform.localPosition = pos;
        cam.transform.localRotation = Quaternion.Euler(rot.x, rot.y, rot.z);
        cam.orthographic = true;
        cam.nearClipPlane = near;
        cam.farClipPlane = far;
    }

    public void ResetOrthographicCamera()
    {
        // Only the projection changes back; the holder's slot and the perspective clip planes
        // return with the next AttachObject.
        if (Cam is { } cam) cam.orthographic = false;
    }

    public void AttachScene()
    {
        if (Cam is not { } cam) return;
        cam.cullingMask = ModelMask;
        // The wide range suits a whole scene around the origin rather than one framed model.
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 1000f;
        if (Holder is { } h) h.transform.position = Vector3.zero;
    }

    public void destory()
    {
        ReleaseTexture();
        // The texture is back in the pool and may be handed out again, so the camera must stop
        // drawing into it.
        if (Cam is { } cam) cam.targetTexture = null;
        if (Holder is { } h) EngineObject.Destroy(h);
        _holderObject = null;
    }

    /// <summary>Gives the render texture back to the pool.</summary>
    internal void ReleaseTexture()
    {
        if (_cameraTexture == null) return;
        RenderTexture.ReleaseTemporary(_cameraTexture);
        // Clearing the field makes a second release do nothing, so the pool does not get the same
        // texture twice.
        _cameraTexture = null;
    }

    public override string ToString() => $"{_name}{_index} {_widht}x{_height}/{_depth}";
}
