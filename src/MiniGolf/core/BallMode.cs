namespace MiniGolf;

/// <summary>The ball's modes; the ball announces each mode's name on <see cref="BallManager"/>.</summary>
public enum BallMode
{
    /// <summary>The hole has not started; the ball takes no input.</summary>
    INIT = 0,
    /// <summary>The ball waits to be placed on the tee.</summary>
    ON_TEE = 1,
    /// <summary>The player turns the ball and charges the shot.</summary>
    AIM = 2,
    /// <summary>The ball is rolling after a stroke.</summary>
    ACTION = 3,
    /// <summary>The ball fell out of the course and waits to be put back.</summary>
    FALL = 4,
    /// <summary>No handling at all (the game never enters it).</summary>
    NULL = 5,
    /// <summary>The ball is in the cup or the hole is over; no more input.</summary>
    WIN = 6,
    /// <summary>The player looks over the hole from above; no aiming.</summary>
    BIRDS_EYE = 7,
}
