/*
 * Collects form fields and turns them into a request body. The add methods append to one list, and
 * the first binary field switches the whole form to multipart for good. Encode and contentType
 * both follow that switch and share one boundary, so read them with no field added in between, or
 * the header may not match the body. The bytes are built anew on each Encode call, and the fields
 * stay in the form.
 */
using System.Globalization;
using System.Text;

namespace Engine.Net;

/// <summary>
/// Fields of a POST form, kept in the order they were added. Text fields only encode as
/// application/x-www-form-urlencoded; adding binary data switches the form to multipart/form-data.
/// </summary>
public sealed class WebForm
{
    /// <summary>
    /// Data decides the kind: null means a text field with a non-null Value, otherwise a binary
    /// field with FileName and Mime filled in. The null-forgiving uses below rely on this.
    /// </summary>
    private readonly record struct Field(string Name, string? Value, byte[]? Data, string? FileName, string? Mime);

    private readonly List<Field> _fields = new();
    private string? _boundary;

    public int Count => _fields.Count;
    public bool isMultipart { get; private set; }

    public void AddField(string name, string? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _fields.Add(new Field(name, value ?? "", null, null, null));
    }

    public void AddField(string name, int value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    public void AddBinaryData(string name, byte[] data, string? fileName = null, string? mime = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        _fields.Add(new Field(name, null, data, fileName ?? "file.dat", mime ?? "application/octet-stream"));
        isMultipart = true;
    }

    /// <summary>The text fields in order (binary fields are left out).</summary>
    public IEnumerable<KeyValuePair<string, string>> fields =>
        _fields.Where(f => f.Data == null).Select(f => new KeyValuePair<string, string>(f.Name, f.Value!));

    public string contentType => isMultipart
        ? "multipart/form-data; boundary=" + Boundary
        : "application/x-www-form-urlencoded";

    /// <summary>
    /// ASCII loses nothing here, because EscapeURL turns every non-ASCII byte into "%XX".
    /// </summary>
    public byte[] Encode() => isMultipart ? EncodeMultipart() : Encoding.ASCII.GetBytes(EncodeUrl());

    /// <summary>The url-encoded body: name=value pairs joined with "&amp;", both sides escaped.</summary>
    public string EncodeUrl()
    {
        var sb = new StringBuilder();
        foreach (var f in _fields)
        {
            if (f.Data != null) continue;
            // Each pair writes at least "=", so a non-empty builder means a pair came before, even
            // one with an empty name and value.
            if (sb.Length > 0) sb.Append('&');
            sb.Append(WebUtil.EscapeURL(f.Name)).Append('=').Append(WebUtil.EscapeURL(f.Value));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Created on first use and then kept, so the header and every part delimiter carry the same
    /// value.
    /// </summary>
    private string Boundary => _boundary ??= "----form" + Guid.NewGuid().ToString("N");

    private byte[] EncodeMultipart()
    {
        using var ms = new MemoryStream();
        void Write(string s) { var b = Encoding.UTF8.GetBytes(s); ms.Write(b, 0, b.Length); }
        foreach (var f in _fields)
        {
            Write("--" + Boundary + "\r\n");
            if (f.Data == null)
            {
                Write($"Content-Disposition: form-data; name=\"{Quote(f.Name)}\"\r\n");
                Write("Content-Type: text/plain; charset=utf-8\r\n\r\n");
                Write(f.Value!);
            }
            else
            {
                Write($"Content-Disposition: form-data; name=\"{Quote(f.Name)}\"; filename=\"{Quote(f.FileName!)}\"\r\n");
                Write($"Content-Type: {f.Mime}\r\n\r\n");
                ms.Write(f.Data, 0, f.Data.Length);
            }
            // This line break belongs to the delimiter that follows, not to the field's data.
            Write("\r\n");
        }
        Write("--" + Boundary + "--\r\n");
        return ms.ToArray();
    }

    /// <summary>
    /// Backslashes are doubled first; done later, that would also double the ones added before
    /// quotes. Line breaks are removed because they would end the header line early.
    /// </summary>
    private static string Quote(string s) => s.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\r", "").Replace("\n", "");
}
