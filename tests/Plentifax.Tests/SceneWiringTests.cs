using System.Reflection;
using Plentifax.Engine;

namespace Plentifax.Tests;

/// <summary>
/// The scenes are wired in code, field by field. A reference the code declares as always there
/// (not nullable) that a scene leaves unset is a fault waiting for the first call that reads it.
/// </summary>
public class SceneWiringTests
{
    static readonly NullabilityInfoContext nullability = new();

    /// <summary>"Object/Path: Component.field" for every non-nullable public reference field left null.</summary>
    static List<string> Unset()
    {
        var unset = new List<string>();
        foreach (var component in GameObject.FindObjectsOfType<Component>(true))
        {
            for (var type = component.GetType(); type != null && type != typeof(object); type = type.BaseType)
            {
                foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                {
                    if (field.FieldType.IsValueType) continue;
                    if (nullability.Create(field).ReadState == NullabilityState.Nullable) continue;
                    if (field.GetValue(component) == null)
                        unset.Add($"{component.gameObject.Path}: {type.Name}.{field.Name}");
                }
            }
        }
        return unset;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_reference_a_scene_promises_is_set(int machineOrder)
    {
        var ab = new Dictionary<string, string> { ["machineOrderType"] = machineOrder.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        using var game = new TestGame(ab: ab);
        game.host.Load(SceneIndex.Loading);
        game.host.Frame();
        var loading = Unset();

        game.host.RunUntil(() => game.ActiveScene.buildIndex != SceneIndex.Loading, 600);
        game.host.Frame();
        Assert.Equal(machineOrder == 0 ? SceneIndex.Main : SceneIndex.MainOrder1, game.ActiveScene.buildIndex);
        var main = Unset();

        Assert.True(loading.Count == 0, "The loading scene leaves unset:\n" + string.Join("\n", loading));
        Assert.True(main.Count == 0, "The main scene leaves unset:\n" + string.Join("\n", main));
    }
}
