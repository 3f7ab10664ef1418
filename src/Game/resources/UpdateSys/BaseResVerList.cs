using System.Text;
using Plugins.Utils;

namespace Plugins.UpdateSys;

/// <summary>
/// A version list: a "#config," line of key:value pairs and one item line per file. Lines are split at "\n";
/// empty lines and other "#" lines are skipped; a later line for the same path replaces the earlier item.
/// </summary>
public class BaseResVerList<ResVerItem> where ResVerItem : BaseResVerItem, new()
{
    private const string ConfigPrefix = "#config";
    private const int ConfigHeadLength = 8; // "#config,"

    protected readonly Dictionary<string, string> m_ConfigValues = new(StringComparer.Ordinal);

    public Dictionary<string, ResVerItem> ResVerItems { get; private set; } = new(StringComparer.Ordinal);

    public void Clear()
    {
        m_ConfigValues.Clear();
        ResVerItems.Clear();
    }

    public string? GetConfigValue(string? key) => key != null && m_ConfigValues.TryGetValue(key, out var v) ? v : null;

    public void SetConfigValue(string? key, string? value)
    {
        if (key == null) return;
        if (value == null) m_ConfigValues.Remove(key);
        else m_ConfigValues[key] = value;
    }

    /// <summary>Adds the text's configuration values and items to what the list already holds.</summary>
    public void LoadText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var line in text.Split('\n'))
        {
            if (line.Length == 0) continue;
            if (line[0] == '#')
            {
                if (line.StartsWith(ConfigPrefix, StringComparison.Ordinal)) ReadConfigLine(line);
                continue;
            }
            var item = new ResVerItem();
            if (item.TryParse(line)) ResVerItems[item.path] = item;
        }
    }

    private void ReadConfigLine(string line)
    {
        if (line.Length <= ConfigHeadLength) return;
        foreach (var piece in line[ConfigHeadLength..].Split(','))
        {
            if (piece.Length == 0) continue;
            var kv = piece.Split(':');
            if (kv.Length == 2) m_ConfigValues[kv[0]] = kv[1];
        }
    }

    /// <summary>The list as text: the configuration line, then one line per item, each ended by "\n".</summary>
    public string ToText()
    {
        var sb = new StringBuilder("#config,");
        foreach (var (k, v) in m_ConfigValues) sb.Append(k).Append(':').Append(v).Append(',');
        sb.Append('\n');
        foreach (var item in ResVerItems.Values) sb.Append(item.ToString()).Append('\n');
        return sb.ToString();
    }

    /// <summary>Creates or replaces the file (UTF-8 without byte-order mark); false when it cannot be written.</summary>
    public bool WriteText(string path) => FileUtils.CreateTxtFile(path, ToText());
}
