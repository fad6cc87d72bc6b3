using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Hedgerow.Game.Login;

namespace Hedgerow.Game.Tests.Login;

/// <summary>
/// The run's systems reach pages, views and managers one way: their template or builder hands them over. A lookup in
/// the engine's services would find them only once the boot has published them, and never in a test that builds the
/// page alone, so none is left in the game; read from the built assembly.
/// </summary>
public sealed class SystemsHandOffTests
{
    [Fact]
    public void NoGameCode_TakesTheRunsSystemsFromTheEnginesServices()
    {
        using var pe = new PEReader(File.OpenRead(typeof(GameSystems).Assembly.Location));
        var md = pe.GetMetadataReader();
        var names = new TypeNames();
        var lookups = new List<string>();
        // Every instantiation of a generic method the game calls has a row here.
        for (int row = 1; row <= md.GetTableRowCount(TableIndex.MethodSpec); row++)
        {
            var instantiation = md.GetMethodSpecification(MetadataTokens.MethodSpecificationHandle(row));
            if (instantiation.Method.Kind != HandleKind.MemberReference) continue;
            var method = md.GetMemberReference((MemberReferenceHandle)instantiation.Method);
            if (md.GetString(method.Name) != "GetService") continue;
            var arguments = instantiation.DecodeSignature(names, null);
            if (arguments.Contains(typeof(GameSystems).FullName!)) lookups.Add($"GetService<{string.Join(", ", arguments)}>");
        }
        Assert.True(lookups.Count == 0, "The run's systems are looked up instead of handed over: " + string.Join("; ", lookups));
    }

    /// <summary>Reads a signature's types as their full names.</summary>
    private sealed class TypeNames : ISignatureTypeProvider<string, object?>
    {
        public string GetPrimitiveType(PrimitiveTypeCode typeCode) => typeCode.ToString();
        public string GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            var type = reader.GetTypeDefinition(handle);
            return reader.GetString(type.Namespace) + "." + reader.GetString(type.Name);
        }
        public string GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
        {
            var type = reader.GetTypeReference(handle);
            return reader.GetString(type.Namespace) + "." + reader.GetString(type.Name);
        }
        public string GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
        public string GetSZArrayType(string elementType) => elementType + "[]";
        public string GetArrayType(string elementType, ArrayShape shape) => elementType + "[*]";
        public string GetByReferenceType(string elementType) => elementType + "&";
        public string GetPointerType(string elementType) => elementType + "*";
        public string GetPinnedType(string elementType) => elementType;
        public string GetGenericInstantiation(string genericType, ImmutableArray<string> typeArguments) => $"{genericType}<{string.Join(", ", typeArguments)}>";
        public string GetGenericMethodParameter(object? genericContext, int index) => "!!" + index;
        public string GetGenericTypeParameter(object? genericContext, int index) => "!" + index;
        public string GetFunctionPointerType(MethodSignature<string> signature) => "method*";
        public string GetModifiedType(string modifier, string unmodifiedType, bool isRequired) => unmodifiedType;
    }
}
