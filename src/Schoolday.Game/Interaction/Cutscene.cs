namespace Schoolday.Game.Interaction;

/// <summary>The cutscenes a level can ask for by name; each value indexes the cutscene manager's list.</summary>
public enum Cutscene
{
    GirlWondering = 0,
    TalkToFreind = 1,
    sleeping = 2,
    pizzaEating = 3,
    birthdaytalk = 4,
    BirthdayCeleBrate = 5,
    ByeTimeline = 6,
    scaryCatch = 7,
}
