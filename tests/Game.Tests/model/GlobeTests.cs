/*
 * Guards globe.Reset by reflection, so a static field added later is covered without changing the
 * test. Each writable field is given a non-default value, Reset runs, and each must then be empty
 * or zero; a second test limits read-only fields to string arrays.
 */
using System.Collections;
using System.Reflection;
using Game;

namespace Game.Tests.Model;

// globe is process-wide: dirtying it must not race the scene tests.
[Collection(MainRig.Collection)]
public sealed class GlobeTests
{
    private static readonly FieldInfo[] Statics = typeof(globe).GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static);

    [Fact]
    public void Reset_puts_every_field_back_as_at_start()
    {
        var state = Statics.Where(f => !f.IsInitOnly && !f.IsLiteral).ToList();
        Assert.NotEmpty(state);
        // Dirtying comes first: a field that already held its default would pass even if Reset
        // forgot it.
        foreach (var f in state) f.SetValue(null, Dirty(f.FieldType, f.GetValue(null)));

        globe.Reset();

        foreach (var f in state)
        {
            var value = f.GetValue(null);
            switch (value)
            {
                case string s: Assert.True(s.Length == 0, $"{f.Name} is '{s}'"); break;
                case IList list: Assert.True(list.Count == 0, $"{f.Name} still holds {list.Count}"); break;
                // For value types CreateInstance gives the default, such as 0 for int.
                default: Assert.True(Equals(value, Activator.CreateInstance(f.FieldType)), $"{f.Name} is {value}"); break;
            }
        }
    }

    [Fact]
    public void Only_the_constant_catalogues_are_read_only()
    {
        // A read-only collection would keep its entries through Reset: state belongs in a plain field.
        var fixedFields = Statics.Where(f => f.IsInitOnly);
        Assert.All(fixedFields, f => Assert.True(f.FieldType == typeof(string[]), $"{f.Name} is read-only but of type {f.FieldType.Name}"));
    }

    /// <summary>
    /// Changes lists in place and returns the same object. A type it does not know throws, so a new
    /// kind of state cannot slip through unchecked.
    /// </summary>
    private static object Dirty(Type type, object? current)
    {
        if (type == typeof(string)) return "x";
        if (type == typeof(int)) return 7;
        if (current is IList list)
        {
            var elementType = type.GetGenericArguments()[0];
            list.Add(elementType.IsValueType ? Activator.CreateInstance(elementType) : null);
            return list;
        }
        throw new InvalidOperationException($"no way to dirty a {type.Name}; teach this test (and Reset) about it");
    }
}
