namespace Broadside.Engine.Scene;

/// <summary>The axes a translation is expressed in: the object's own (<see cref="Self"/>) or the world's.</summary>
public enum Space
{
    Self,
    World,
}
