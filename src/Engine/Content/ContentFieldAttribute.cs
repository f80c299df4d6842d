namespace Engine;

/// <summary>Binds a non-public field from content like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentFieldAttribute : Attribute { }

/// <summary>Keeps a public field out of content: it is runtime state, not a tuning value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentIgnoreAttribute : Attribute { }
