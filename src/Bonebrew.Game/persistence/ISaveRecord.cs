namespace Bonebrew.Game.Persistence;

/// <summary>A saved record that repairs impossible values after it was read.</summary>
public interface ISaveRecord
{
    void AfterLoad();
}
