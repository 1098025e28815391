/*
 * Names two frames of reference, World being the default value 0.
 */
namespace Groundwork.Platform.Scene;

public enum Space { World, Self }
