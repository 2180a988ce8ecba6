namespace KestrixGM;

/// <summary>The user's decision on advertising tracking; <see cref="NotNecessary"/> where no permission exists.</summary>
public enum IDFAAuthorizationStatus
{
    /// <summary>The platform has no such permission.</summary>
    NotNecessary = -1,

    /// <summary>The user has not decided yet.</summary>
    NotDetermined = 0,

    /// <summary>The device does not let the user allow tracking.</summary>
    Restricted = 1,

    /// <summary>The user refused tracking.</summary>
    Denied = 2,

    /// <summary>The user allowed tracking.</summary>
    Authorized = 3,
}
