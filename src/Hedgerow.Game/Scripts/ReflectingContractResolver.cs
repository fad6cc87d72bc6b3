using System.Reflection;
using Newtonsoft.Json.Serialization;

namespace Hedgerow.Game.Scripts;

/// <summary>
/// Reads and writes members by reflection instead of emitting a delegate per member: content is read once at boot,
/// where compiling hundreds of emitted setters costs more than the reads they would speed up.
/// </summary>
public sealed class ReflectingContractResolver : DefaultContractResolver
{
    protected override IValueProvider CreateMemberValueProvider(MemberInfo member) =>
        new ReflectionValueProvider(member);
}
