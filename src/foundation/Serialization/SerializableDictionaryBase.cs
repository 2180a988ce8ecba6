namespace Kestrix.Foundation;

/// <summary>The non-generic root of the stored dictionaries, so that they can be recognised without their type arguments.</summary>
public abstract class SerializableDictionaryBase
{
}
