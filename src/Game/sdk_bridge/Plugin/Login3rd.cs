namespace YarvSDK.Plugin;

/// <summary>A plugin marker without members.</summary>
public class Login3rd
{
}
