namespace GameEngine.CharaSLG;

/// <summary>A frame event of a skeletal character's animation, by the event's name.</summary>
public delegate void FrameTriggerCallBack(string eventName);
