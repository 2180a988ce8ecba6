namespace KestrixGM;

/// <summary>Event reporting to the service: payments, push and A/B-test attributes, advertising ids.</summary>
public class KesGmReporting
{
}
