/*
 * Pins the exact text that the URL and form encoders produce, because servers compare or decode it
 * byte by byte. The first tests cover the WebUtil string functions, and the later ones check how
 * WebForm joins encoded fields or switches to multipart.
 */
using System.Text;
using Engine.Net;

namespace Engine.Tests.Net;

public class WebEncodingTests
{
    /// <summary>
    /// Each row is checked in both directions. Letters, digits and -_.~ stay, a space becomes a
    /// plus, and the rest turns into its UTF-8 bytes in upper-case hex: ä is C3 A4, hence %C3%A4.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("abcXYZ019", "abcXYZ019")]
    [InlineData("-_.~", "-_.~")]
    [InlineData("a b", "a+b")]
    [InlineData("a+b", "a%2Bb")]
    [InlineData("&=?/#%", "%26%3D%3F%2F%23%25")]
    [InlineData("*'()!", "%2A%27%28%29%21")]
    [InlineData("\r\n", "%0D%0A")]
    [InlineData("ä", "%C3%A4")]
    [InlineData("中文", "%E4%B8%AD%E6%96%87")]
    [InlineData("😀", "%F0%9F%98%80")]
    public void EscapeURL_follows_the_form_encoding_table(string input, string expected)
    {
        Assert.Equal(expected, WebUtil.EscapeURL(input));
        Assert.Equal(input, WebUtil.UnEscapeURL(expected));
    }

    /// <summary>
    /// Here a space becomes %20 and delimiters survive. A percent sign is escaped as well, so
    /// escaping a text twice changes it again.
    /// </summary>
    [Theory]
    [InlineData("http://h/a b?x=1&y=ä#f", "http://h/a%20b?x=1&y=%C3%A4#f")]
    [InlineData("[]@!$&'()*+,;=:/?#", "[]@!$&'()*+,;=:/?#")]
    [InlineData("100%", "100%25")]
    [InlineData("a\"<>{}|\\^`", "a%22%3C%3E%7B%7D%7C%5C%5E%60")]
    public void EscapeUri_keeps_reserved_and_unreserved_characters(string input, string expected) =>
        Assert.Equal(expected, WebUtil.EscapeUri(input));

    /// <summary>
    /// An escape needs two hex digits in either case; otherwise the percent sign stays as it is and
    /// nothing throws.
    /// </summary>
    [Theory]
    [InlineData("%zz", "%zz")]
    [InlineData("100%", "100%")]
    [InlineData("%4", "%4")]
    [InlineData("a%20b+c", "a b c")]
    [InlineData("%c3%a4", "ä")]
    public void UnEscapeURL_keeps_malformed_escapes_as_text(string input, string expected) =>
        Assert.Equal(expected, WebUtil.UnEscapeURL(input));

    [Fact]
    public void Null_inputs_give_empty_text()
    {
        Assert.Equal("", WebUtil.EscapeURL(null));
        Assert.Equal("", WebUtil.EscapeUri(null));
        Assert.Equal("", WebUtil.UnEscapeURL(null));
    }

    [Fact]
    public void Form_fields_keep_their_order_and_encode_names_and_values()
    {
        var form = new WebForm();
        form.AddField("z key", "1 2");
        form.AddField("a", "");
        form.AddField("a", "x&y=z");
        form.AddField("n", 42);
        Assert.Equal("application/x-www-form-urlencoded", form.contentType);
        Assert.Equal("z+key=1+2&a=&a=x%26y%3Dz&n=42", Encoding.ASCII.GetString(form.Encode()));
    }

    [Fact]
    public void Binary_data_switches_the_form_to_multipart()
    {
        var form = new WebForm();
        form.AddField("name", "ä");
        form.AddBinaryData("file", [0, 255, 10], "a.bin", "application/x-test");
        Assert.StartsWith("multipart/form-data; boundary=", form.contentType);
        var boundary = form.contentType["multipart/form-data; boundary=".Length..];
        var body = form.Encode();
        // Latin-1 maps each byte to one character, so the raw bytes 0, 255 and 10 can be searched
        // for as text.
        var text = Encoding.Latin1.GetString(body);
        Assert.StartsWith("--" + boundary + "\r\n", text);
        Assert.EndsWith("--" + boundary + "--\r\n", text);
        Assert.True(text.IndexOf("name=\"name\"", StringComparison.Ordinal) < text.IndexOf("name=\"file\"; filename=\"a.bin\"", StringComparison.Ordinal));
        Assert.Contains("Content-Type: application/x-test\r\n\r\n\0\u00ff\n\r\n", text);
        // A field value travels as UTF-8, which shows up here as two Latin-1 characters.
        Assert.Contains(Encoding.Latin1.GetString(Encoding.UTF8.GetBytes("ä")), text);
    }
}
