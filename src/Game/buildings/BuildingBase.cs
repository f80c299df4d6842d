using Engine;

/// <summary>Base of every building with levels. The building behaviour itself lives with the base-building rules.</summary>
public class BuildingBase : Component
{
}

/// <summary>A side's headquarters; its fall ends the level.</summary>
public class Headquaters : BuildingBase
{
}
