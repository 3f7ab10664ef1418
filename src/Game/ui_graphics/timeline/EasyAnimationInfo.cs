/*
 * Reads one timeline's name, length and action count, and fills the action array with default
 * objects. The order of the reads in readFile is the file layout.
 */
namespace GameEngine.UI.EasyTimeLine;

/// <summary>One data-file timeline: a name, a length and its actions.</summary>
public sealed class EasyAnimationInfo
{
    public const int LAST_TIME_BW_RATIO = 1000;
    public string name = "";
    public float last_time;
    public EasyAnimationAction[] actionAry = [];

    public void readFile(BinaryReader br, int version)
    {
        name = br.ReadString();
        // Stored as whole thousandths: 2500 is read as 2.5.
        last_time = br.ReadInt32() / (float)LAST_TIME_BW_RATIO;
        if (br.ReadInt32() != 0)
        {
            actionAry = [];
            return;
        }
        // A negative count gives an empty array. The reader stops right after the count.
        var n = Math.Max(0, br.ReadInt32());
        actionAry = new EasyAnimationAction[n];
        for (var i = 0; i < n; i++) actionAry[i] = new EasyAnimationAction();
    }

    public int GetEasyActionCnt() => actionAry.Length;

    /// <summary>
    /// The unsigned cast turns a negative index into a huge one, so one comparison rejects both
    /// ends.
    /// </summary>
    public EasyAnimationAction? GetOneEasyAction(int index) => (uint)index < (uint)actionAry.Length ? actionAry[index] : null;
}
