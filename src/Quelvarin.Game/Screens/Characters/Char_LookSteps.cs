namespace Quelvarin.Game.Screens.Characters;

/// <summary>
/// How the look screen's previous and next buttons step through each option. Colour lists and body
/// types wrap around; eyes skip number 7; hairstyles pass through −1 (no hair) between the last and
/// the first; beards and head extras pass through 0 (none).
/// </summary>
public static class Char_LookSteps
{
    /// <summary>The eyes number that is never offered.</summary>
    public const int SkippedEyes = 7;

    /// <summary>The hairstyle value of no hair.</summary>
    public const int NoHair = -1;

    /// <summary>The next index of a list of <paramref name="count"/> entries, after the last back to 0.</summary>
    public static int NextIndex(int index, int count)
    {
        index++;
        return index > count - 1 || index < 0 ? 0 : index;
    }

    /// <summary>The previous index of a list of <paramref name="count"/> entries, before 0 to the last.</summary>
    public static int PreviousIndex(int index, int count)
    {
        if (count <= 0)
        {
            return 0;
        }

        index--;
        return index < 0 || index > count - 1 ? count - 1 : index;
    }

    public static int NextEyes(int eyes, int eyesCount)
    {
        eyes++;
        if (eyes == SkippedEyes)
        {
            eyes++;
        }

        return eyes > eyesCount ? 1 : eyes;
    }

    public static int PreviousEyes(int eyes, int eyesCount)
    {
        eyes--;
        if (eyes == SkippedEyes)
        {
            eyes--;
        }

        return eyes <= 0 ? eyesCount : eyes;
    }

    public static int NextHairstyle(int hairstyle, int hairstylesCount)
    {
        hairstyle = hairstyle == NoHair ? 1 : hairstyle + 1;
        return hairstyle > hairstylesCount ? NoHair : hairstyle;
    }

    public static int PreviousHairstyle(int hairstyle, int hairstylesCount)
    {
        hairstyle = hairstyle == 1 ? NoHair : hairstyle - 1;
        return hairstyle <= -2 ? hairstylesCount : hairstyle;
    }

    /// <summary>The next of 0 (none) to <paramref name="count"/>, after the count back to 0.</summary>
    public static int NextWithNone(int value, int count)
    {
        value++;
        return value > count ? 0 : value;
    }

    /// <summary>The previous of 0 (none) to <paramref name="count"/>, before 0 to the count.</summary>
    public static int PreviousWithNone(int value, int count)
    {
        value--;
        return value < 0 ? count : value;
    }
}
