namespace YarvSDK;

/// <summary>A callback result: code, message and data; other members stay in the maps.</summary>
public class YarvResult : YarvParam
{
    public const int SUCC = 1;
    public const int FAIL = -1;
    public const int CANCEL = -2;

    public YarvResult()
    {
    }

    public YarvResult(string? jsonStr) : base(jsonStr)
    {
    }

    public int code { get; set; }

    public string? msg { get; set; }

    public YarvParam? data { get; set; }

    public static explicit operator YarvResult(string? json) => new(json);

    public static explicit operator string?(YarvResult? p) => p?.toJson();
}
