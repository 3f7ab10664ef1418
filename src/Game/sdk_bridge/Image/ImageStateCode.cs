/*
 * Named integers for an image check: one is a pass, zero unchecked, negatives the failures.
 */
namespace YarvSDK.Image;

/// <summary>Codes of an image check.</summary>
public static class ImageStateCode
{
    public const int CHECK_PASS = 1;
    public const int NOT_CHECK = 0;
    public const int CHECK_NOT_PASS = -1;
    public const int PARAM_ERROR = -2;
    public const int TIMEOUT = -3;
}
