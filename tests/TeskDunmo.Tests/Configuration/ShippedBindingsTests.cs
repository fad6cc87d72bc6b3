/*
 * Reads the real catalog and bindings files from the output folder and checks them against the
 * config types and each other, so a misspelt id or path fails here.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TeskDunmo.Configuration;
using TeskDunmo.Configuration.Patching;
using TeskDunmo.LiveOps;
using ConfigInfo = TeskDunmo.Configuration.ConfigInfo;

namespace TeskDunmo.Tests.Configuration;

public sealed class ShippedBindingsTests
{
    [Fact]
    public void EveryShippedBinding_TargetsAConfigOfTheCatalog_AtAPathThatParses()
    {
        var root = AppContext.BaseDirectory;
        var catalog = JObject.Parse(File.ReadAllText(Path.Combine(root, RuntimeCatalogProvider.CatalogPath)));
        var registry = JsonConvert.DeserializeObject<BindingsRegistry>(File.ReadAllText(Path.Combine(root, LiveOpsPatchSource.BindingsPath)))!;
        var ids = ConfigInfo.ConfigTypes.Select(t => ConfigInfo.GetConfigAttribute(t).Id).ToHashSet();

        // Checks one direction only: a catalog section needs a config type, but a type without a
        // section passes.
        Assert.All(catalog.Properties(), p => Assert.Contains(p.Name, ids));
        Assert.NotEmpty(registry.SimpleBindings!);
        Assert.All(registry.SimpleBindings!, b =>
        {
            // The indexer returns null for an unknown id, so this fails for a missing section as
            // well as for one that is no object.
            Assert.IsType<JObject>(catalog[b.ConfigId]);
            Assert.False(b.PropertyPath.IsEmpty);
            Assert.DoesNotContain(b.PropertyPath.Parts, part => part.Kind == PropertyPathPartKind.Index);
        });
    }
}
