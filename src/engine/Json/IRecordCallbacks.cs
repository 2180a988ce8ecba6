namespace Engine;

/// <summary>Lets a record prepare its stored fields before it is written and rebuild its live state after it is read.</summary>
public interface IRecordCallbacks
{
    /// <summary>Called before the record is written: fill the stored fields from the live state.</summary>
    void OnBeforeSerialize();

    /// <summary>Called after the record is read: rebuild the live state from the stored fields.</summary>
    void OnAfterDeserialize();
}
