namespace Stackyard.Engine.Rendering;

/// <summary>
/// How a clip's condition reads its parameter. <see cref="If"/>: a bool is true or a trigger is set.
/// <see cref="IfNot"/>: a bool is false. The others compare a float or int with the threshold.
/// </summary>
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }
