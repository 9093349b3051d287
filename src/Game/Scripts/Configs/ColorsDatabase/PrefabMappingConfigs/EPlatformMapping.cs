namespace Configs.ColorsDatabase.PrefabMappingConfigs;

/// <summary>The platform styles; value i names entry i of <see cref="PrefabMappingDatabase.notePrefabsMapping"/>.</summary>
public enum EPlatformMapping
{
    Base = 0,
    Buttons = 1,
    Sandwich = 2,
}
