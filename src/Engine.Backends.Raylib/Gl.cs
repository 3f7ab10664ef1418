/*
 * Binds the OpenGL functions at run time and keeps them as raw function pointers in static fields
 * that rendering code calls directly. Load tries GLX and then EGL: Loader turns a library's lookup
 * export into a delegate, Resolve runs that delegate for each field, and Get records the names
 * that came back as zero. The first loader with nothing missing wins. The pointers are null until
 * then, and a call through a null pointer crashes instead of throwing a useful exception, so Load
 * must return true before the fields are used. The state is static, so one set of pointers serves
 * the whole process.
 */
using System.Runtime.InteropServices;

namespace Engine.Backends.Raylib;

/// <summary>
/// The OpenGL 3.3 core entry points the backend calls itself, loaded while the window's context is current.
/// Raylib's GLFW makes a GLX context on X11, so pointers come from <c>glXGetProcAddressARB</c> in libGL.so.1;
/// when that loader is missing or returns nothing, <c>eglGetProcAddress</c> from libEGL.so.1 is tried.
/// </summary>
internal static unsafe class Gl
{
    /// <summary>
    /// The type list of each pointer gives the C parameters in order and the return type last. GL
    /// enums and object names are uint, sizes and signed values int, booleans byte, and buffer
    /// sizes and offsets nint. Nothing is marshalled or checked, so a wrong type here compiles and
    /// then passes garbage to the driver.
    /// </summary>
    public static delegate* unmanaged<uint> GetError;
    /// <summary>
    /// Writes through the pointer, and the count depends on the query: the viewport query writes
    /// four ints, so the caller's buffer must have room for them.
    /// </summary>
    public static delegate* unmanaged<uint, int*, void> GetIntegerv;
    /// <summary>
    /// The result is a zero-terminated string owned by GL; read or copy it, but do not free it.
    /// </summary>
    public static delegate* unmanaged<uint, byte*> GetString;
    public static delegate* unmanaged<uint, void> Enable;
    public static delegate* unmanaged<uint, void> Disable;
    public static delegate* unmanaged<int, int, int, int, void> Viewport;
    public static delegate* unmanaged<int, int, int, int, void> Scissor;
    public static delegate* unmanaged<float, float, float, float, void> ClearColor;
    public static delegate* unmanaged<double, void> ClearDepth;
    public static delegate* unmanaged<int, void> ClearStencil;
    /// <summary>
    /// Clearing obeys the scissor test and the colour, depth and stencil write masks, so a mask
    /// left off by an earlier draw keeps that buffer from being cleared.
    /// </summary>
    public static delegate* unmanaged<uint, void> Clear;
    public static delegate* unmanaged<byte, byte, byte, byte, void> ColorMask;
    public static delegate* unmanaged<byte, void> DepthMask;
    public static delegate* unmanaged<uint, void> DepthFunc;
    public static delegate* unmanaged<uint, uint, void> BlendFunc;
    public static delegate* unmanaged<uint, void> CullFace;
    public static delegate* unmanaged<uint, void> FrontFace;
    public static delegate* unmanaged<uint, int, uint, void> StencilFunc;
    public static delegate* unmanaged<uint, uint, uint, void> StencilOp;
    public static delegate* unmanaged<uint, void> StencilMask;
    /// <summary>
    /// The Gen functions take a count and write that many names through the pointer. The core
    /// profile has no default vertex array, so one must be bound before attributes are set up or
    /// anything is drawn.
    /// </summary>
    public static delegate* unmanaged<int, uint*, void> GenVertexArrays;
    public static delegate* unmanaged<uint, void> BindVertexArray;
    public static delegate* unmanaged<int, uint*, void> DeleteVertexArrays;
    public static delegate* unmanaged<int, uint*, void> GenBuffers;
    public static delegate* unmanaged<uint, uint, void> BindBuffer;
    /// <summary>
    /// The size is in bytes. A null data pointer allocates the storage and leaves its contents
    /// undefined, to be filled later with BufferSubData.
    /// </summary>
    public static delegate* unmanaged<uint, nint, void*, uint, void> BufferData;
    public static delegate* unmanaged<uint, nint, nint, void*, void> BufferSubData;
    public static delegate* unmanaged<int, uint*, void> DeleteBuffers;
    /// <summary>
    /// With a buffer bound, the last argument is a byte offset into it and not an address: a field
    /// that starts 12 bytes into the vertex is passed as (void*)12. A stride of 0 means tightly
    /// packed.
    /// </summary>
    public static delegate* unmanaged<uint, int, uint, byte, int, void*, void> VertexAttribPointer;
    public static delegate* unmanaged<uint, void> EnableVertexAttribArray;
    public static delegate* unmanaged<uint, void> DisableVertexAttribArray;
    /// <summary>
    /// Sets the constant value a shader reads for an attribute whose array is disabled, such as a
    /// colour for a mesh without vertex colours.
    /// </summary>
    public static delegate* unmanaged<uint, float, float, float, float, void> VertexAttrib4f;
    public static delegate* unmanaged<uint, uint> CreateShader;
    /// <summary>
    /// Takes an array of strings and an array of their byte lengths; with a length given, the
    /// string needs no terminating zero.
    /// </summary>
    public static delegate* unmanaged<uint, int, byte**, int*, void> ShaderSource;
    public static delegate* unmanaged<uint, void> CompileShader;
    public static delegate* unmanaged<uint, uint, int*, void> GetShaderiv;
    public static delegate* unmanaged<uint, int, int*, byte*, void> GetShaderInfoLog;
    public static delegate* unmanaged<uint, void> DeleteShader;
    public static delegate* unmanaged<uint> CreateProgram;
    public static delegate* unmanaged<uint, uint, void> AttachShader;
    public static delegate* unmanaged<uint, void> LinkProgram;
    public static delegate* unmanaged<uint, uint, int*, void> GetProgramiv;
    public static delegate* unmanaged<uint, int, int*, byte*, void> GetProgramInfoLog;
    public static delegate* unmanaged<uint, void> DeleteProgram;
    public static delegate* unmanaged<uint, void> UseProgram;
    /// <summary>
    /// Answers -1 for a name that is not an active uniform, which is why the result is signed. The
    /// Uniform calls ignore location -1, so callers need no test for it.
    /// </summary>
    public static delegate* unmanaged<uint, byte*, int> GetUniformLocation;
    /// <summary>
    /// The Uniform functions write to the program currently in use, so UseProgram has to come
    /// first.
    /// </summary>
    public static delegate* unmanaged<int, int, void> Uniform1i;
    public static delegate* unmanaged<int, int, float*, void> Uniform1fv;
    public static delegate* unmanaged<int, int, float*, void> Uniform4fv;
    /// <summary>
    /// The byte is the transpose flag: 0 means the 16 floats of each matrix are already in
    /// column-major order.
    /// </summary>
    public static delegate* unmanaged<int, int, byte, float*, void> UniformMatrix4fv;
    public static delegate* unmanaged<uint, void> ActiveTexture;
    public static delegate* unmanaged<uint, uint, void> BindTexture;
    public static delegate* unmanaged<int, uint*, void> GenTextures;
    public static delegate* unmanaged<int, uint*, void> DeleteTextures;
    /// <summary>
    /// After the target come mip level, internal format, width, height and border, which must be 0.
    /// A null pointer allocates the level without filling it, as is usual for render targets.
    /// </summary>
    public static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D;
    public static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexSubImage2D;
    public static delegate* unmanaged<uint, uint, int, void> TexParameteri;
    public static delegate* unmanaged<uint, void> GenerateMipmap;
    /// <summary>
    /// Sets how rows are laid out in client memory. Rows start on 4-byte boundaries by default, so
    /// a one-byte-per-pixel image 3 pixels wide is read 4 bytes per row unless the alignment is set
    /// to 1.
    /// </summary>
    public static delegate* unmanaged<uint, int, void> PixelStorei;
    public static delegate* unmanaged<int, uint*, void> GenFramebuffers;
    public static delegate* unmanaged<uint, uint, void> BindFramebuffer;
    public static delegate* unmanaged<uint, uint, uint, uint, int, void> FramebufferTexture2D;
    public static delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
    /// <summary>
    /// Answers a status enum and not a boolean, so compare it with the "complete" value; non-zero
    /// alone does not mean usable.
    /// </summary>
    public static delegate* unmanaged<uint, uint> CheckFramebufferStatus;
    public static delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
    public static delegate* unmanaged<int, uint*, void> GenRenderbuffers;
    public static delegate* unmanaged<uint, uint, void> BindRenderbuffer;
    public static delegate* unmanaged<uint, uint, int, int, void> RenderbufferStorage;
    public static delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
    /// <summary>
    /// Both rectangles, source first, are given as two corners and not as corner and size: a 100 by
    /// 50 area at (10, 20) is 10, 20, 110, 70.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;
    /// <summary>
    /// Rows arrive bottom first. GL does not know the size of the destination, so the caller must
    /// make it large enough for width times height pixels in the given format and type.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> ReadPixels;
    /// <summary>
    /// With an element buffer bound, the last argument is a byte offset: starting at index 6 of
    /// 16-bit indices means passing 12.
    /// </summary>
    public static delegate* unmanaged<uint, int, uint, void*, void> DrawElements;
    public static delegate* unmanaged<uint, uint, uint, int*, void> GetFramebufferAttachmentParameteriv;

    /// <summary>"GLX" or "EGL": which loader gave the pointers; null before <see cref="Load"/> succeeded.</summary>
    public static string? loader { get; private set; }

    /// <summary>The entry points that could not be resolved (empty when all loaded).</summary>
    public static List<string> missing { get; } = new();

    /// <summary>Resolves every entry point; false (with <see cref="missing"/> filled) when one is absent.</summary>
    public static bool Load()
    {
        // Names left by an earlier call are dropped, so Load can be called again and reports only
        // its own result.
        missing.Clear();
        // The array is built before the loop starts, so both libraries are looked up even when GLX
        // then succeeds. The array order is the order of preference.
        foreach (var (name, try_) in new (string, Func<string, nint>?)[] { ("GLX", Loader("libGL.so.1", "glXGetProcAddressARB")), ("EGL", Loader("libEGL.so.1", "eglGetProcAddress")) })
        {
            // Null means the library or its lookup export was not found.
            if (try_ == null) continue;
            // Two functions that any usable GL must have serve as a probe. A loader that answers
            // zero for either is passed over before it touches the fields.
            if (try_("glGetError") == 0 || try_("glDrawElements") == 0) continue;
            // Names that the previous loader failed on must not count against this one: if GLX
            // lacked two, EGL still starts from zero.
            missing.Clear();
            Resolve(try_);
            // A loader is taken whole or not at all. After one missing name the next loader
            // overwrites every field, so pointers from GLX and EGL are not mixed in a successful
            // load.
            if (missing.Count == 0)
            {
                loader = name;
                return true;
            }
        }
        // On failure the fields may hold pointers from a rejected loader, so the return value, not
        // a non-null field, tells whether GL can be used.
        loader = null;
        return false;
    }

    /// <summary>
    /// Wraps a library's "get proc address" export as a delegate from function name to address. The
    /// library handle is not freed, because the pointers handed out lead into loaded code and must
    /// stay valid.
    /// </summary>
    private static Func<string, nint>? Loader(string library, string symbol)
    {
        // The Try forms return false instead of throwing, so a machine without the library yields
        // null and Load moves on.
        if (!NativeLibrary.TryLoad(library, out var lib) || !NativeLibrary.TryGetExport(lib, symbol, out var fn)) return null;
        var get = (delegate* unmanaged<byte*, nint>)fn;
        return name =>
        {
            // The native side reads up to a zero byte, which GetBytes does not add: "glClear"
            // becomes 8 bytes.
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            // The array is pinned only during the call, which is long enough because the name is
            // needed just for the lookup.
            fixed (byte* p = bytes) return get(p);
        };
    }

    /// <summary>
    /// Looks up one name and notes a failure without stopping, so a single pass of Resolve collects
    /// the complete list of absent functions.
    /// </summary>
    private static nint Get(Func<string, nint> get, string name)
    {
        var p = get(name);
        if (p == 0) missing.Add(name);
        return p;
    }

    /// <summary>
    /// Fills each field from the GL name beside it. A new entry point needs both a field and a line
    /// here, with the same pointer type in both.
    /// </summary>
    private static void Resolve(Func<string, nint> get)
    {
        GetError = (delegate* unmanaged<uint>)Get(get, "glGetError");
        GetIntegerv = (delegate* unmanaged<uint, int*, void>)Get(get, "glGetIntegerv");
        GetString = (delegate* unmanaged<uint, byte*>)Get(get, "glGetString");
        Enable = (delegate* unmanaged<uint, void>)Get(get, "glEnable");
        Disable = (delegate* unmanaged<uint, void>)Get(get, "glDisable");
        // Viewport and Scissor share one signature, as do many others below, so the compiler
        // cannot catch a swapped name; the string alone decides which function a field calls.
        Viewport = (delegate* unmanaged<int, int, int, int, void>)Get(get, "glViewport");
        Scissor = (delegate* unmanaged<int, int, int, int, void>)Get(get, "glScissor");
        ClearColor = (delegate* unmanaged<float, float, float, float, void>)Get(get, "glClearColor");
        ClearDepth = (delegate* unmanaged<double, void>)Get(get, "glClearDepth");
        ClearStencil = (delegate* unmanaged<int, void>)Get(get, "glClearStencil");
        Clear = (delegate* unmanaged<uint, void>)Get(get, "glClear");
        ColorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)Get(get, "glColorMask");
        DepthMask = (delegate* unmanaged<byte, void>)Get(get, "glDepthMask");
        DepthFunc = (delegate* unmanaged<uint, void>)Get(get, "glDepthFunc");
        BlendFunc = (delegate* unmanaged<uint, uint, void>)Get(get, "glBlendFunc");
        CullFace = (delegate* unmanaged<uint, void>)Get(get, "glCullFace");
        FrontFace = (delegate* unmanaged<uint, void>)Get(get, "glFrontFace");
        StencilFunc = (delegate* unmanaged<uint, int, uint, void>)Get(get, "glStencilFunc");
        StencilOp = (delegate* unmanaged<uint, uint, uint, void>)Get(get, "glStencilOp");
        StencilMask = (delegate* unmanaged<uint, void>)Get(get, "glStencilMask");
        GenVertexArrays = (delegate* unmanaged<int, uint*, void>)Get(get, "glGenVertexArrays");
        BindVertexArray = (delegate* unmanaged<uint, void>)Get(get, "glBindVertexArray");
        DeleteVertexArrays = (delegate* unmanaged<int, uint*, void>)Get(get, "glDeleteVertexArrays");
        GenBuffers = (delegate* unmanaged<int, uint*, void>)Get(get, "glGenBuffers");
        BindBuffer = (delegate* unmanaged<uint, uint, void>)Get(get, "glBindBuffer");
        BufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Get(get, "glBufferData");
        BufferSubData = (delegate* unmanaged<uint, nint, nint, void*, void>)Get(get, "glBufferSubData");
        DeleteBuffers = (delegate* unmanaged<int, uint*, void>)Get(get, "glDeleteBuffers");
        VertexAttribPointer = (delegate* unmanaged<uint, int, uint, byte, int, void*, void>)Get(get, "glVertexAttribPointer");
        EnableVertexAttribArray = (delegate* unmanaged<uint, void>)Get(get, "glEnableVertexAttribArray");
        DisableVertexAttribArray = (delegate* unmanaged<uint, void>)Get(get, "glDisableVertexAttribArray");
        VertexAttrib4f = (delegate* unmanaged<uint, float, float, float, float, void>)Get(get, "glVertexAttrib4f");
        CreateShader = (delegate* unmanaged<uint, uint>)Get(get, "glCreateShader");
        ShaderSource = (delegate* unmanaged<uint, int, byte**, int*, void>)Get(get, "glShaderSource");
        CompileShader = (delegate* unmanaged<uint, void>)Get(get, "glCompileShader");
        GetShaderiv = (delegate* unmanaged<uint, uint, int*, void>)Get(get, "glGetShaderiv");
        GetShaderInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)Get(get, "glGetShaderInfoLog");
        DeleteShader = (delegate* unmanaged<uint, void>)Get(get, "glDeleteShader");
        CreateProgram = (delegate* unmanaged<uint>)Get(get, "glCreateProgram");
        AttachShader = (delegate* unmanaged<uint, uint, void>)Get(get, "glAttachShader");
        LinkProgram = (delegate* unmanaged<uint, void>)Get(get, "glLinkProgram");
        GetProgramiv = (delegate* unmanaged<uint, uint, int*, void>)Get(get, "glGetProgramiv");
        GetProgramInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)Get(get, "glGetProgramInfoLog");
        DeleteProgram = (delegate* unmanaged<uint, void>)Get(get, "glDeleteProgram");
        UseProgram = (delegate* unmanaged<uint, void>)Get(get, "glUseProgram");
        GetUniformLocation = (delegate* unmanaged<uint, byte*, int>)Get(get, "glGetUniformLocation");
        Uniform1i = (delegate* unmanaged<int, int, void>)Get(get, "glUniform1i");
        Uniform1fv = (delegate* unmanaged<int, int, float*, void>)Get(get, "glUniform1fv");
        Uniform4fv = (delegate* unmanaged<int, int, float*, void>)Get(get, "glUniform4fv");
        UniformMatrix4fv = (delegate* unmanaged<int, int, byte, float*, void>)Get(get, "glUniformMatrix4fv");
        ActiveTexture = (delegate* unmanaged<uint, void>)Get(get, "glActiveTexture");
        BindTexture = (delegate* unmanaged<uint, uint, void>)Get(get, "glBindTexture");
        GenTextures = (delegate* unmanaged<int, uint*, void>)Get(get, "glGenTextures");
        DeleteTextures = (delegate* unmanaged<int, uint*, void>)Get(get, "glDeleteTextures");
        TexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Get(get, "glTexImage2D");
        TexSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Get(get, "glTexSubImage2D");
        TexParameteri = (delegate* unmanaged<uint, uint, int, void>)Get(get, "glTexParameteri");
        GenerateMipmap = (delegate* unmanaged<uint, void>)Get(get, "glGenerateMipmap");
        PixelStorei = (delegate* unmanaged<uint, int, void>)Get(get, "glPixelStorei");
        GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Get(get, "glGenFramebuffers");
        BindFramebuffer = (delegate* unmanaged<uint, uint, void>)Get(get, "glBindFramebuffer");
        FramebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)Get(get, "glFramebufferTexture2D");
        FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Get(get, "glFramebufferRenderbuffer");
        CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)Get(get, "glCheckFramebufferStatus");
        DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Get(get, "glDeleteFramebuffers");
        GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get(get, "glGenRenderbuffers");
        BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Get(get, "glBindRenderbuffer");
        RenderbufferStorage = (delegate* unmanaged<uint, uint, int, int, void>)Get(get, "glRenderbufferStorage");
        DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get(get, "glDeleteRenderbuffers");
        BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Get(get, "glBlitFramebuffer");
        ReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Get(get, "glReadPixels");
        DrawElements = (delegate* unmanaged<uint, int, uint, void*, void>)Get(get, "glDrawElements");
        GetFramebufferAttachmentParameteriv = (delegate* unmanaged<uint, uint, uint, int*, void>)Get(get, "glGetFramebufferAttachmentParameteriv");
    }
}
