using Qelvaro.Plugins.QelStats.Models;

namespace Stats.Tests.Store;

/// <summary>A stat of a value type the store cannot keep.</summary>
internal sealed class GuidStat : BaseStat
{
    public override T Get<T>() => throw new NotSupportedException();

    public override Type GetStatType() => typeof(Guid);
}
