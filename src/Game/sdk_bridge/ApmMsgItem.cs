namespace YarvSDK;

/// <summary>One message of the crash-report rate limit: the Unix second of its last post and the posts so far.</summary>
public sealed class ApmMsgItem
{
    public long time;
    public int count;
}
