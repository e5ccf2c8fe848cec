namespace Quelvarin.Game.Session;

/// <summary>The class operations the whole game shares.</summary>
public static class Classes_CharacterClasses
{
    /// <summary>The class of a server id: the id itself when it names a class (or None), anything else None.</summary>
    public static CharacterClasses GetClassForID(int classID) =>
        classID is >= (int)CharacterClasses.None and <= (int)CharacterClasses.Rogue ? (CharacterClasses)classID : CharacterClasses.None;

    /// <summary>The class's name as shown: "Warrior", "Guardian", "Rogue" or "None".</summary>
    public static string GetClassReadableName(CharacterClasses class_enum) => class_enum switch
    {
        CharacterClasses.Warrior => "Warrior",
        CharacterClasses.Guardian => "Guardian",
        CharacterClasses.Rogue => "Rogue",
        _ => "None",
    };
}
