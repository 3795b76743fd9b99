@echo off
rem Starts Cubefall; options pass through to the game (cubefall --help lists them).
"%~dp0bin\Cubefall.Desktop.exe" %*
