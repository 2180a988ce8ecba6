namespace KestrixGM;

/// <summary>The user's decision on advertising tracking; <see cref="NotNecessary"/> where no permission exists.</summary>
public enum IDFAAuthorizationStatus
{
    NotNecessary = -1,
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}
