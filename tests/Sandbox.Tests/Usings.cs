global using Xunit;
global using TestKit;
