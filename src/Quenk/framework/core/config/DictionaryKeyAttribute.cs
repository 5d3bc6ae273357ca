namespace Quenk;

/// <summary>Marks the member of a configuration record that repeats its key in the store.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DictionaryKeyAttribute : Attribute
{
}
