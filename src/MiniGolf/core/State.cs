namespace MiniGolf;

/// <summary>
/// The hole states. A state's ID on <see cref="GameManager.onEnterState"/> is its name, exactly as written.
/// The hole controller itself only ever is in INIT, PLAY, PAUSE, SHOWSCORE or SUBMTSCORE; WATER_HAZARD
/// and ROLL are only announced.
/// </summary>
public enum State
{
    /// <summary>The hole scene has started; the start screen is showing.</summary>
    INIT = 0,
    /// <summary>The player is aiming or may aim.</summary>
    PLAY = 1,
    PAUSE = 2,
    /// <summary>The hole is over; the score card is showing.</summary>
    SHOWSCORE = 3,
    /// <summary>The course is over; the course results are showing.</summary>
    SUBMTSCORE = 4,
    /// <summary>The ball fell out of the course and is about to be put back.</summary>
    WATER_HAZARD = 8,
    /// <summary>The ball is rolling after a stroke.</summary>
    ROLL = 16,
}
