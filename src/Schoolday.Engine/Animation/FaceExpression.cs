namespace Schoolday.Engine.Animation;

/// <summary>The looks a face can take: each has its own eyes and brows and its own mouth.</summary>
public enum FaceExpression
{
    Neutral,
    Happy,
    Surprised,
    Sad,
    Sleepy,
}
