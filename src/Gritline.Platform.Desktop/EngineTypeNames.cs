// Raylib and the engine share a few type names. In the backend the short name is always the engine's type;
// Raylib's own is written out (Raylib_cs.Mesh), so a file reads the same whichever namespaces it opens.
global using BlendMode = Gritline.Platform.Graphics.BlendMode;
global using Color = Gritline.Platform.Graphics.Color;
global using GamepadAxis = Gritline.Platform.Input.GamepadAxis;
global using GamepadButton = Gritline.Platform.Input.GamepadButton;
global using Material = Gritline.Platform.Graphics.Material;
global using Mesh = Gritline.Platform.Graphics.Mesh;
global using MouseButton = Gritline.Platform.Input.MouseButton;
global using TextureFilter = Gritline.Platform.Graphics.TextureFilter;
global using TextureWrap = Gritline.Platform.Graphics.TextureWrap;
