/*
 * Checks that template parsing answers badly encoded text with null and a logged error.
 */
using Engine.Core;
using Engine.Tests.Assets;

namespace Engine.Tests.Core;

public class TemplateDataTextTests
{
    [Fact]
    public void Invalid_utf8_inside_strings_is_refused_with_an_error_not_an_exception()
    {
        var json = "{\"format\":1,\"root\":1,\"objects\":[{\"id\":1,\"name\":\"ab\",\"components\":[]}]}"u8.ToArray();
        var at = json.AsSpan().IndexOf("ab"u8);
        // 0xFF never occurs in UTF-8, so only the name's text is damaged and the JSON structure
        // stays intact.
        json[at] = 0xFF;
        using var log = new LogCapture();

        Assert.Null(TemplateData.Parse(json, "bad-text"));
        Assert.True(log.Has(LogKind.Error, "template bad-text: not valid UTF-8 text"));
    }
}
