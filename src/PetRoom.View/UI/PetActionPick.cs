namespace PetRoom.View;

/// <summary>The pet actions the developer button plays ("IsMove" values 2 to 5) and how long each one lasts.</summary>
public static class PetActionPick
{
    public const int Hello = 2;
    public const int Think = 3;
    public const int Jump = 4;
    public const int FallDown = 5;

    /// <summary>A random action other than <paramref name="last"/>; <paramref name="random"/>(n) gives 0 to n − 1.</summary>
    public static int Next(int last, Func<int, int> random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var choices = last is >= Hello and <= FallDown ? 3 : 4;
        var pick = Hello + random(choices);
        // Skip over the last one: the choices are the four actions without it.
        if (choices == 3 && pick >= last) pick++;
        return pick;
    }

    /// <summary>Seconds the action plays before the pet goes back to idle.</summary>
    public static float Length(int action) => action switch
    {
        Hello => 1.6f,
        Think => 3.2f,
        Jump => 2.4f,
        FallDown => 1.6f,
        _ => 1.5f,
    };
}
