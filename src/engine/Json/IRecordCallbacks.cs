namespace Engine;

/// <summary>Lets a record prepare its stored fields before it is written and rebuild its live state after it is read.</summary>
public interface IRecordCallbacks
{
    void OnBeforeSerialize();

    void OnAfterDeserialize();
}
