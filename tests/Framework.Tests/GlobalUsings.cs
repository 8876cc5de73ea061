global using Kiln;
global using Framework.Tests.Support;
