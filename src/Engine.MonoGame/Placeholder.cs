namespace Engine.MonoGame; public static class Placeholder {}
