using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Kelbrine.Foundation;

/// <summary>
/// Finds the types of an assembly that can stand for a class or an interface of the same assembly. Loading every type
/// of the game to ask each costs about 50 ms at start; the assembly's own tables name the few that can, and only those
/// are loaded and asked.
/// </summary>
public static class Implementers
{
    /// <summary>The types of <paramref name="root"/>'s assembly that are assignable to it and not abstract, by full name.</summary>
    public static Type[] Of(Type root) => FromTables(root) ?? Chosen(root, root.Assembly.GetTypes());

    /// <summary>What <see cref="Of"/> finds, read from the assembly's tables; null where its file cannot be read.</summary>
    public static Type[]? FromTables(Type root) => Candidates(root) is { } candidates ? Chosen(root, candidates) : null;

    private static Type[] Chosen(Type root, IEnumerable<Type> types) =>
    [
        .. types.Where(type => type is { IsAbstract: false } && type.IsAssignableTo(root))
            .OrderBy(type => type.FullName, StringComparer.Ordinal),
    ];

    /// <summary>Every type that derives from the root or names it among its interfaces, directly or through another one.</summary>
    /// <returns>Null where the assembly's file cannot be read, as in a single-file program, or is not the one loaded.</returns>
    private static List<Type>? Candidates(Type root)
    {
        var (assembly, module) = (root.Assembly, root.Module);
        if (assembly.IsDynamic || assembly.Location is not { Length: > 0 } path || !File.Exists(path))
        {
            return null;
        }

        using var pe = new PEReader(File.OpenRead(path));
        if (!pe.HasMetadata)
        {
            return null;
        }

        var reader = pe.GetMetadataReader();
        if (reader.GetGuid(reader.GetModuleDefinition().Mvid) != module.ModuleVersionId)
        {
            return null;
        }

        // Each type's parents within the assembly: its base class and its interfaces, generic ones by their definitions.
        var parents = new Dictionary<TypeDefinitionHandle, List<TypeDefinitionHandle>>();
        foreach (var handle in reader.TypeDefinitions)
        {
            var definition = reader.GetTypeDefinition(handle);
            var own = new List<TypeDefinitionHandle>();
            AddDefinition(reader, definition.BaseType, own);
            foreach (var implementation in definition.GetInterfaceImplementations())
            {
                AddDefinition(reader, reader.GetInterfaceImplementation(implementation).Interface, own);
            }

            parents[handle] = own;
        }

        var rootHandle = (TypeDefinitionHandle)MetadataTokens.EntityHandle(root.MetadataToken);
        var reaches = new Dictionary<TypeDefinitionHandle, bool> { [rootHandle] = true };
        bool Reaches(TypeDefinitionHandle handle)
        {
            if (reaches.TryGetValue(handle, out var known))
            {
                return known;
            }

            reaches[handle] = false;
            return reaches[handle] = parents.TryGetValue(handle, out var own) && own.Exists(Reaches);
        }

        return
        [
            .. reader.TypeDefinitions.Where(handle => handle != rootHandle && Reaches(handle))
                .Select(handle => module.ResolveType(MetadataTokens.GetToken(handle))),
        ];
    }

    /// <summary>Adds the type of the assembly that a base or an interface names, if it names one.</summary>
    private static void AddDefinition(MetadataReader reader, EntityHandle handle, List<TypeDefinitionHandle> into)
    {
        if (handle.IsNil)
        {
            return;
        }

        if (handle.Kind == HandleKind.TypeDefinition)
        {
            into.Add((TypeDefinitionHandle)handle);
        }
        else if (handle.Kind == HandleKind.TypeSpecification)
        {
            // A generic instance: its type code, then class or value type, then the generic type itself.
            var blob = reader.GetBlobReader(reader.GetTypeSpecification((TypeSpecificationHandle)handle).Signature);
            if (blob.ReadSignatureTypeCode() == SignatureTypeCode.GenericTypeInstance)
            {
                blob.ReadSignatureTypeCode();
                AddDefinition(reader, blob.ReadTypeHandle(), into);
            }
        }
    }
}
